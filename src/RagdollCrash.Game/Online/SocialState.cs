using RagdollCrash.Engine;

namespace RagdollCrash.Game.Online;

/// <summary>What the social services keep for the whole launch (one per host).</summary>
public sealed class SocialState
{
    /// <summary>The store page shared and opened by the update button; null until something reads or sets it.</summary>
    public string? linkGame;
    /// <summary>The share reward is armed.</summary>
    public bool share;
    /// <summary>The app-open event went out for this launch.</summary>
    public bool appOpenSent;

    public static SocialState Current => HostState<SocialState>.Current;
}
