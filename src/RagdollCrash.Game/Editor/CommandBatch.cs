using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>Several changes that undo as one step (placing stairs with the poses moved onto them).</summary>
public sealed class CommandBatch(IReadOnlyList<EditCommand> steps) : EditCommand
{
    public override void Apply(MapData map)
    {
        foreach (var s in steps) s.Apply(map);
    }

    public override void Revert(MapData map)
    {
        for (int i = steps.Count - 1; i >= 0; i--) steps[i].Revert(map);
    }
}
