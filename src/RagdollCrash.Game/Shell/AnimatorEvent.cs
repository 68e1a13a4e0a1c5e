using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>A place for animation events that need no answer.</summary>
public sealed class AnimatorEvent : Component
{
}
