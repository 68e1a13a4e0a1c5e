namespace RagdollCrash.Game.Replay;

/// <summary>A moment of the run marked on the scrub bar.</summary>
public readonly record struct ReplayMark(ReplayMarkKind Kind, int Frame);
