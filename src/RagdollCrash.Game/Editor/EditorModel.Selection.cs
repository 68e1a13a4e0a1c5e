using System.Numerics;

namespace RagdollCrash.Game.Editor;

public sealed partial class EditorModel
{
    /// <summary>The topmost piece under the pointer: hazards and markers over the platforms they sit on,
    /// buildings over the ground, the end areas (which are not drawn solid) last.</summary>
    public PieceRef? PieceAt(Vector2 world)
    {
        PieceRef? best = null;
        int bestRank = int.MaxValue;
        foreach (var p in MapSlots.All(Map))
        {
            var piece = MapSlots.Get(Map, p);
            if (!PieceGeometry.Hit(piece, world)) continue;
            int rank = Rank(p, piece);
            // Later pieces of a list are drawn over earlier ones.
            if (rank <= bestRank)
            {
                best = p;
                bestRank = rank;
            }
        }
        return best;
    }

    static int Rank(PieceRef p, object piece) => p.Kind switch
    {
        PieceKind.Tour => 0,
        PieceKind.Pose or PieceKind.VehicleSpawn => 1,
        PieceKind.Hazard => 2,
        PieceKind.Platform => piece is Level.PlatformData { style: "building" } ? 3 : 4,
        _ => 5,
    };

    public bool IsSelected(PieceRef p) => selected.Contains(p);

    /// <summary>The top of the highest platform under <paramref name="p"/> (the point itself when there is
    /// none): where a new piece placed from the toolbar stands.</summary>
    public Vector2 GroundBelow(Vector2 p)
    {
        float best = float.NegativeInfinity;
        foreach (var platform in Map.platforms)
        {
            var pts = platform.points;
            for (int i = 0; i < pts.Count; i++)
            {
                var (a, b) = (pts[i], pts[(i + 1) % pts.Count]);
                if (p.X < MathF.Min(a[0], b[0]) || p.X > MathF.Max(a[0], b[0]) || a[0] == b[0]) continue;
                float y = a[1] + (b[1] - a[1]) * (p.X - a[0]) / (b[0] - a[0]);
                if (y <= p.Y && y > best) best = y;
            }
        }
        return float.IsFinite(best) ? new Vector2(p.X, best) : p;
    }

    /// <summary>Selects only these pieces.</summary>
    public void SelectOnly(IEnumerable<PieceRef> pieces)
    {
        selected.Clear();
        foreach (var p in pieces)
            if (MapSlots.Exists(Map, p) && !selected.Contains(p)) selected.Add(p);
        Version++;
    }

    /// <summary>Adds the piece to the selection, or takes it out when it is in (shift-click).</summary>
    public void Toggle(PieceRef p)
    {
        if (!selected.Remove(p) && MapSlots.Exists(Map, p)) selected.Add(p);
        Version++;
    }

    public void ClearSelection()
    {
        if (selected.Count == 0) return;
        selected.Clear();
        Version++;
    }

    /// <summary>Selects every piece whose box lies wholly inside the dragged box; with
    /// <paramref name="add"/>, on top of what is selected.</summary>
    public void SelectBox(Vector2 a, Vector2 b, bool add)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var inside = MapSlots.All(Map).Where(p =>
        {
            var (lo, hi) = PieceGeometry.Bounds(MapSlots.Get(Map, p));
            return lo.X >= min.X && lo.Y >= min.Y && hi.X <= max.X && hi.Y <= max.Y;
        });
        SelectOnly(add ? selected.Concat(inside).ToList() : inside);
    }
}
