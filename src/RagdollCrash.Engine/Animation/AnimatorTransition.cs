namespace RagdollCrash.Engine.Animation;

/// <summary>
/// A way out of a state (or of any state when <see cref="From"/> is null): on a trigger, or when the
/// state's clip reaches its end when <see cref="Trigger"/> is null.
/// </summary>
public sealed record AnimatorTransition(AnimatorState? From, AnimatorState To, string? Trigger);
