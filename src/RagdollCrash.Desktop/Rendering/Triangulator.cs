using System.Numerics;
using System.Runtime.CompilerServices;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// Splits a simple polygon (convex or concave, either winding) into triangles by ear clipping.
/// Results are cached per point array, so a ground piece is triangulated once, not every frame.
/// </summary>
internal static class Triangulator
{
    static readonly ConditionalWeakTable<Vector2[], Cached> cache = new();

    sealed record Cached(int Length, int[] Indices);

    /// <summary>Triangle corner indices (three per triangle) into <paramref name="points"/>.</summary>
    public static int[] Triangles(Vector2[] points)
    {
        if (cache.TryGetValue(points, out var c) && c.Length == points.Length) return c.Indices;
        var indices = Triangulate(points);
        cache.AddOrUpdate(points, new Cached(points.Length, indices));
        return indices;
    }

    /// <summary>Twice the signed area: positive for counter-clockwise points (y up).</summary>
    public static float SignedArea2(ReadOnlySpan<Vector2> p)
    {
        float a = 0f;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a;
    }

    public static int[] Triangulate(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3) return [];
        var remaining = new List<int>(n);
        bool ccw = SignedArea2(points) >= 0f;
        for (int i = 0; i < n; i++) remaining.Add(ccw ? i : n - 1 - i);
        var result = new List<int>((n - 2) * 3);
        int guard = 0;
        int k = 0;
        while (remaining.Count > 3 && guard < n * n)
        {
            guard++;
            int count = remaining.Count;
            int ia = remaining[(k + count - 1) % count], ib = remaining[k % count], ic = remaining[(k + 1) % count];
            if (IsEar(points, remaining, ia, ib, ic))
            {
                result.Add(ia); result.Add(ib); result.Add(ic);
                remaining.RemoveAt(k % count);
                guard = 0;
            }
            else k = (k + 1) % count;
            if (remaining.Count > 0) k %= remaining.Count;
        }
        if (remaining.Count == 3)
        {
            result.Add(remaining[0]); result.Add(remaining[1]); result.Add(remaining[2]);
        }
        else
        {
            // Self-intersecting input: fan what is left rather than drop it.
            for (int i = 1; i + 1 < remaining.Count; i++) { result.Add(remaining[0]); result.Add(remaining[i]); result.Add(remaining[i + 1]); }
        }
        return result.ToArray();
    }

    static bool IsEar(ReadOnlySpan<Vector2> p, List<int> remaining, int ia, int ib, int ic)
    {
        Vector2 a = p[ia], b = p[ib], c = p[ic];
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross <= 1e-9f) return false; // reflex or degenerate corner
        for (int i = 0; i < remaining.Count; i++)
        {
            int idx = remaining[i];
            if (idx == ia || idx == ib || idx == ic) continue;
            if (p[idx] == a || p[idx] == b || p[idx] == c) continue;
            if (InTriangle(p[idx], a, b, c)) return false;
        }
        return true;
    }

    static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, q) >= 0f && Cross(b, c, q) >= 0f && Cross(c, a, q) >= 0f;
}
