using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>Pieces changed in place (moved, turned, resized, a value set): each slot's record before and after.</summary>
public sealed class ReplacePieces(IReadOnlyList<(PieceRef At, object Before, object After)> changes) : EditCommand
{
    public IReadOnlyList<(PieceRef At, object Before, object After)> Changes { get; } = changes;

    public override void Apply(MapData map)
    {
        foreach (var (at, _, after) in Changes) MapSlots.Set(map, at, MapSlots.Copy(after));
    }

    public override void Revert(MapData map)
    {
        foreach (var (at, before, _) in Changes) MapSlots.Set(map, at, MapSlots.Copy(before));
    }
}
