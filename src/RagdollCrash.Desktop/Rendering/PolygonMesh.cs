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
            // Ear clipping round a convex run gives (a, b, c) then (a, c, d): one quad.
            if (t + 5 < tris.Length && tris[t + 3] == a && tris[t + 4] == c && tris[t + 5] < n)
            {
                quads.Add(a); quads.Add(b); quads.Add(c); quads.Add(tris[t + 5]);
                t += 3;
            }
            else
            {
                quads.Add(a); quads.Add(b); quads.Add(c); quads.Add(c);
            }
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
}
