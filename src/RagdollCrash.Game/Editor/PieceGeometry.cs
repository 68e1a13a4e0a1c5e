using System.Numerics;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>Where each kind of piece is, how it is picked with the pointer, and how it moves, turns and
/// resizes. Every answer is a new record: the piece given is never changed.</summary>
public static class PieceGeometry
{
    /// <summary>Height of a standing rider over a pose's ground point, as the marker is drawn and picked.</summary>
    public const float MarkerHeight = 1.8f;
    /// <summary>A spring pad's height, foot to plate.</summary>
    public const float SpringHeight = 0.45f;

    static Vector2 V(float[] p) => new(p[0], p[1]);
    static float[] F(Vector2 v) => [v.X, v.Y];

    public static object Transform(object piece, PieceTransform t)
    {
        switch (piece)
        {
            case PlatformData p:
                var moved = p.Copy();
                moved.points = p.points.ConvertAll(q => F(t.Point(V(q))));
                return moved;
            case CrateHazard c: return c with { at = F(t.Point(V(c.at))), size = c.size * t.Size };
            case ArrowsHazard a:
                var at = t.Point(V(a.at));
                // The start heights are whole metres: they follow the launcher by whole metres.
                int lift = (int)MathF.Round(at.Y - a.at[1]);
                return a with { at = F(at), target = F(t.Point(V(a.target))), yMin = a.yMin + lift, yMax = a.yMax + lift };
            case MeteorsHazard m: return m with { points = m.points.ConvertAll(q => F(t.Point(V(q)))), size = m.size * t.Size };
            case SawHazard s: return s with { at = F(t.Point(V(s.at))), radius = s.radius * t.Size };
            case SpringHazard s: return s with { at = F(t.Point(V(s.at))), width = s.width * MathF.Abs(t.Scale.X) };
            case PoseMarkerData p:
                var pose = p.Copy();
                pose.ground = F(t.Point(V(p.ground)));
                pose.toward = F(t.Direction(V(p.toward)));
                return pose;
            case AreaData a:
                var c2 = t.Point(new Vector2(a.x, a.y));
                return new AreaData { x = c2.X, y = c2.Y, w = a.w * MathF.Abs(t.Scale.X), h = a.h * MathF.Abs(t.Scale.Y) };
            case float[] spawn: return F(t.Point(V(spawn)));
            case TourData tour: return new TourData { center = F(t.Point(V(tour.center))), size = tour.size * MathF.Abs(t.Scale.Y) };
            default: throw new ArgumentException($"not a piece of a map: {piece.GetType().Name}", nameof(piece));
        }
    }

    /// <summary>How far from a pose's ground point its aim handle sits, along the launch direction.</summary>
    public const float AimReach = 2.5f;

    /// <summary>The points of a piece that are dragged on their own: where arrows fly to, each meteor drop
    /// point, the tip of a pose's launch aim.</summary>
    public static Vector2[] Points(object piece) => piece switch
    {
        ArrowsHazard a => [V(a.target)],
        MeteorsHazard m => [.. m.points.Select(V)],
        PoseMarkerData p => [AimFrom(p) + Vector2.Normalize(V(p.toward)) * AimReach],
        _ => [],
    };

    /// <summary>Where a pose's aim starts: about the rider's middle.</summary>
    public static Vector2 AimFrom(PoseMarkerData p) => V(p.ground) + new Vector2(0f, 1f);

    /// <summary>The piece with its <paramref name="k"/>th own point (see <see cref="Points"/>) at <paramref name="to"/>.</summary>
    public static object WithPoint(object piece, int k, Vector2 to)
    {
        switch (piece)
        {
            case ArrowsHazard a: return a with { target = F(to) };
            case MeteorsHazard m:
                var points = m.points.ConvertAll(q => (float[])q.Clone());
                points[k] = F(to);
                return m with { points = points };
            case PoseMarkerData p:
                var aim = to - AimFrom(p);
                if (aim.LengthSquared() < 1e-6f) return p;
                var pose = p.Copy();
                // Rounded, so that a straight-up aim is written as 0, 1 and not as a cosine's crumb.
                var unit = Vector2.Normalize(aim);
                pose.toward = [MathF.Round(unit.X, 4), MathF.Round(unit.Y, 4)];
                return pose;
            default: return piece;
        }
    }

    /// <summary>The box the piece covers as the editor draws it.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(object piece)
    {
        switch (piece)
        {
            case PlatformData p: return Cover(p.points.Select(V));
            case CrateHazard c: return Around(V(c.at), new Vector2(c.size / 2f));
            case ArrowsHazard a: return Around(V(a.at), new Vector2(0.4f, 0.4f));
            case MeteorsHazard m:
                var (lo, hi) = Cover(m.points.Select(V));
                return (lo - new Vector2(m.size), hi + new Vector2(m.size));
            case SawHazard s: return Around(V(s.at), new Vector2(s.radius));
            case SpringHazard s: return (new Vector2(s.at[0] - s.width / 2f, s.at[1]), new Vector2(s.at[0] + s.width / 2f, s.at[1] + SpringHeight));
            case PoseMarkerData p: return (new Vector2(p.ground[0] - 0.3f, p.ground[1]), new Vector2(p.ground[0] + 0.3f, p.ground[1] + MarkerHeight));
            case AreaData a: return Around(new Vector2(a.x, a.y), new Vector2(a.w / 2f, a.h / 2f));
            case float[] spawn: return (new Vector2(spawn[0] - 0.6f, spawn[1]), new Vector2(spawn[0] + 0.6f, spawn[1] + 1f));
            case TourData t: return Around(V(t.center), new Vector2(t.size * 16f / 9f, t.size));
            default: throw new ArgumentException($"not a piece of a map: {piece.GetType().Name}", nameof(piece));
        }
    }

    /// <summary>The point a piece turns about and is placed by.</summary>
    public static Vector2 Center(object piece) => piece switch
    {
        PlatformData p => p.points.Aggregate(Vector2.Zero, (s, q) => s + V(q)) / Math.Max(1, p.points.Count),
        ArrowsHazard a => V(a.at),
        PoseMarkerData p => V(p.ground),
        _ => Mid(Bounds(piece)),
    };

    /// <summary>Whether the pointer at <paramref name="world"/> is on the piece. A tour's view is as big as
    /// the screen, so only its centre mark picks it.</summary>
    public static bool Hit(object piece, Vector2 world) => piece switch
    {
        PlatformData p => Inside(p.points, world),
        SawHazard s => Vector2.Distance(V(s.at), world) <= s.radius,
        TourData t => Vector2.Distance(V(t.center), world) <= 0.8f,
        _ => InBox(Bounds(piece), world),
    };

    /// <summary>Every point the piece reaches, for the level's extent.</summary>
    public static IEnumerable<Vector2> Reach(object piece) => piece switch
    {
        PlatformData p => p.points.Select(V),
        ArrowsHazard a => [V(a.at), V(a.target)],
        MeteorsHazard m => m.points.Select(V),
        _ => Corners(Bounds(piece)),
    };

    public static bool InBox((Vector2 Min, Vector2 Max) box, Vector2 p) =>
        p.X >= box.Min.X && p.X <= box.Max.X && p.Y >= box.Min.Y && p.Y <= box.Max.Y;

    public static Vector2 Mid((Vector2 Min, Vector2 Max) box) => (box.Min + box.Max) / 2f;

    static IEnumerable<Vector2> Corners((Vector2 Min, Vector2 Max) b) => [b.Min, b.Max];

    static (Vector2, Vector2) Around(Vector2 c, Vector2 half) => (c - half, c + half);

    static (Vector2, Vector2) Cover(IEnumerable<Vector2> points)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Inside a convex polygon of either winding: on the same side of every edge.</summary>
    static bool Inside(List<float[]> pts, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = V(pts[i]);
            var b = V(pts[(i + 1) % pts.Count]);
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross == 0f) continue;
            int s = cross > 0f ? 1 : -1;
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return pts.Count >= 3;
    }
}
