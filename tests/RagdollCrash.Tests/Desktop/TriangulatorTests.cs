/*
 * Checks the triangle indices that Triangulator makes for simple outlines, both convex and
 * concave. The theory needs three things together: the right number of triangles, each centre
 * inside the outline, and areas that add up to the outline's own. Inside is a separate point test,
 * so the centre check does not lean on the code it judges.
 */
using System.Numerics;
using RagdollCrash.Desktop.Rendering;

namespace RagdollCrash.Tests.Desktop;

/// <summary>Ground pieces are filled from these triangles: they must cover the polygon exactly once.</summary>
public sealed class TriangulatorTests
{
    /// <summary>
    /// The ramp's last point lies midway on the straight edge from (10, 2) to (5, -1). It turns no
    /// corner, yet its four points must still give two triangles.
    /// </summary>
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "square, counter-clockwise", [new(0, 0), new(2, 0), new(2, 2), new(0, 2)] },
        { "square, clockwise", [new(0, 0), new(0, 2), new(2, 2), new(2, 0)] },
        { "L-shaped wall, clockwise", [new(-8, -1), new(-8, 3), new(-7, 3), new(-7, 0), new(-4, 0), new(-4, -1)] },
        { "U-shaped pit", [new(0, 0), new(6, 0), new(6, 4), new(5, 4), new(5, 1), new(1, 1), new(1, 4), new(0, 4)] },
        { "ramp with a point on its slope", [new(5, -1), new(10, -1), new(10, 2), new(7.5f, 0.5f)] },
        { "zig-zag roof", [new(0, 0), new(8, 0), new(8, 3), new(6, 1), new(4, 3), new(2, 1), new(0, 3)] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Triangles_cover_the_polygon_without_overlap_or_spill(string name, Vector2[] polygon)
    {
        var tris = Triangulator.Triangulate(polygon);

        // A simple polygon of n points splits into n - 2 triangles, three indices each: the
        // six-point L gives 4 triangles and 12 indices.
        Assert.True(tris.Length == 3 * (polygon.Length - 2), $"{name}: {tris.Length / 3} triangles");
        float area = 0f;
        for (int t = 0; t < tris.Length; t += 3)
        {
            Vector2 a = polygon[tris[t]], b = polygon[tris[t + 1]], c = polygon[tris[t + 2]];
            // Half the cross product of two edges; the absolute value makes the sum independent of
            // winding.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
            var centre = (a + b + c) / 3f;
            Assert.True(Inside(centre, polygon), $"{name}: triangle {a} {b} {c} lies outside the polygon");
        }
        float polygonArea = MathF.Abs(Triangulator.SignedArea2(polygon)) / 2f;
        // Equal area and every triangle inside means no overlaps and no holes.
        Assert.Equal(polygonArea, area, 3);
    }

    [Fact]
    public void A_ground_piece_is_triangulated_once_and_again_when_its_points_change()
    {
        var points = new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        var first = Triangulator.Triangles(points);
        // Same compares references, so a second request with the same array must return the stored
        // result, not an equal copy.
        Assert.Same(first, Triangulator.Triangles(points));

        var grown = new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0.5f, 1.5f), new(0, 1) };
        Assert.Equal(9, Triangulator.Triangles(grown).Length);
    }

    static bool Inside(Vector2 p, Vector2[] poly)
    {
        // Even-odd rule: each edge crossed by a ray towards greater X flips the answer. A
        // horizontal edge fails the first comparison, so the division by its zero height is not
        // reached.
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y) && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        return inside;
    }
}
