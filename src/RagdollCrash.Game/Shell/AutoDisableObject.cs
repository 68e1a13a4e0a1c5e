using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>Hides the object above it when an animation says it is done.</summary>
public sealed class AutoDisableObject : Component
{
    public void disableGameObjectParent() => gameObject.Parent?.SetActive(false);
}
