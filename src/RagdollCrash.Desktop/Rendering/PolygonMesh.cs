using System.Numerics;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// What a polygon shape needs for drawing that does not change while its points stay the same: a copy
/// of the points (so that a change made in place is noticed too), the fill as quads (two ear-clipped
/// triangles that share an edge make one quad) and each edge's outward normal, all in the shape's own frame.
/// </summary>
internal sealed class PolygonMesh
{
    public PolygonMesh(Vector2[] points)
    {
        Points = (Vector2[])points.Clone();
        int n = Points.Length;
        var tris = Triangulator.Triangulate(Points);
        var quads = new List<int>(tris.Length / 3 * 4);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if (a >= n || b >= n || c >= n) continue;
            // Two neighbouring triangles that share an edge make one quad, split along that edge.
            if (t + 5 < tris.Length && Pair(a, b, c, tris[t + 3], tris[t + 4], tris[t + 5], n, quads))
            {
                t += 3;
                continue;
            }
            quads.Add(a); quads.Add(b); quads.Add(c); quads.Add(c);
        }
        FillQuads = quads.ToArray();

        Normals = new Vector2[n];
        bool ccw = Triangulator.SignedArea2(Points) >= 0f;
        for (int j = 0; j < n; j++)
        {
            var d = Points[(j + 1) % n] - Points[j];
            float len = d.Length();
            // A zero-length edge has no normal and draws no top strip.
            Normals[j] = len < 1e-5f ? Vector2.Zero : (ccw ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X)) / len;
        }
    }

    public Vector2[] Points { get; }
    public int Count => Points.Length;
    /// <summary>Corner indices, four per quad; a lone triangle repeats its last corner.</summary>
    public int[] FillQuads { get; }
    /// <summary>Outward unit normal of the edge from point i to point i + 1 (zero for a degenerate edge).</summary>
    public Vector2[] Normals { get; }

    public bool Matches(Vector2[] points) => points.AsSpan().SequenceEqual(Points);

    /// <summary>
    /// Adds (v, o1, u, o2) for triangles (o1, u, v) and (v, u, o2) that share the edge u-v and turn the
    /// same way: the quad's triangles (v, o1, u) and (v, u, o2) are then the two given ones.
    /// </summary>
    static bool Pair(int a, int b, int c, int d, int e, int f, int n, List<int> quads)
    {
        if (d >= n || e >= n || f >= n) return false;
        bool InSecond(int x) => x == d || x == e || x == f;
        int shared = (InSecond(a) ? 1 : 0) + (InSecond(b) ? 1 : 0) + (InSecond(c) ? 1 : 0);
        if (shared != 2) return false;
        // The first triangle turned so that its own corner leads: (o1, u, v).
        (int o1, int u, int v) = !InSecond(a) ? (a, b, c) : !InSecond(b) ? (b, c, a) : (c, a, b);
        int o2 = d != u && d != v ? d : e != u && e != v ? e : f;
        // The second triangle must hold the edge the other way round (v then u), or it turns the other way.
        bool vThenU = (d == v && e == u) || (e == v && f == u) || (f == v && d == u);
        if (!vThenU) return false;
        quads.Add(v); quads.Add(o1); quads.Add(u); quads.Add(o2);
        return true;
    }
}
