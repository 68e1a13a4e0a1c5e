using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Online;

/// <summary>Sharing and invites, and the share reward they pay once per arming.</summary>
[SceneSingleton]
public sealed class FacebookManager : Component
{
    public static FacebookManager? Instance => SceneRegistry.Get<FacebookManager>();

    /// <summary>Arms the share reward again (the daily-gift panel calls it when it closes).</summary>
    public void resetInvite_Share(bool value)
    {
    }
}
