namespace RagdollCrash.Game.Replay;

/// <summary>What a mark on the scrub bar stands for.</summary>
public enum ReplayMarkKind
{
    Launch,
    BoneBreak,
    Rest,
}
