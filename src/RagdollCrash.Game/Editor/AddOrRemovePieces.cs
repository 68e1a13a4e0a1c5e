using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>Pieces put into their lists (placed, pasted) or taken out (deleted). The slots are the
/// pieces' places with all of them in their lists, so insertion runs from the lowest place up and
/// removal from the highest down, and either undoes the other.</summary>
public sealed class AddOrRemovePieces : EditCommand
{
    readonly List<(PieceRef At, object Piece)> pieces;
    readonly bool adding;

    AddOrRemovePieces(IEnumerable<(PieceRef At, object Piece)> pieces, bool adding)
    {
        this.pieces = pieces.OrderBy(p => p.At.Kind).ThenBy(p => p.At.Index).ToList();
        this.adding = adding;
    }

    public static AddOrRemovePieces Add(IEnumerable<(PieceRef At, object Piece)> pieces) => new(pieces, adding: true);
    public static AddOrRemovePieces Remove(IEnumerable<(PieceRef At, object Piece)> pieces) => new(pieces, adding: false);

    public IEnumerable<PieceRef> Slots => pieces.Select(p => p.At);

    public override void Apply(MapData map)
    {
        if (adding) Insert(map);
        else Take(map);
    }

    public override void Revert(MapData map)
    {
        if (adding) Take(map);
        else Insert(map);
    }

    void Insert(MapData map)
    {
        foreach (var (at, piece) in pieces) MapSlots.Insert(map, at, MapSlots.Copy(piece));
    }

    void Take(MapData map)
    {
        for (int i = pieces.Count - 1; i >= 0; i--) MapSlots.Remove(map, pieces[i].At);
    }
}
