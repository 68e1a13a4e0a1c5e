using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Level;

/// <summary>The blood switch: tints, blood, bone breaks and slow motion need it on.</summary>
public sealed class CheckBlood : Component
{
    public static CheckBlood? instance;
    public bool blood = true;

    /// <summary>A missing switch counts as off.</summary>
    public static bool IsOn => Alive(instance) && instance!.blood;

    protected override void Awake() => instance = this;
}
