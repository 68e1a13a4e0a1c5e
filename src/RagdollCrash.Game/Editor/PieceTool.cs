namespace RagdollCrash.Game.Editor;

/// <summary>What the editor's toolbar places.</summary>
public enum PieceTool
{
    Ground,
    Building,
    Ramp,
    Stairs,
    /// <summary>A block to start from: the start poses and the vehicle spawn go on its top.</summary>
    StartBlock,
    EndArea,
    Crate,
    Arrows,
    Meteors,
    Saw,
    Spring,
}
