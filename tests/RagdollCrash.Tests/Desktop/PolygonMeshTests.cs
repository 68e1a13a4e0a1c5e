using System.Numerics;
using RagdollCrash.Desktop.Rendering;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// Ground pieces and vehicle parts are filled from a mesh kept between frames: its quads must cover the
/// polygon exactly once, each quad's two triangles must turn the same way (the batch orients a quad by
/// its first triangle, and a triangle turned the other way is culled), and a change to the points,
/// even one made in place, must not keep the old mesh.
/// </summary>
public sealed class PolygonMeshTests
{
    public static TheoryData<string, Vector2[], int> Polygons => new()
    {
        { "box, counter-clockwise", [new(0, 0), new(2, 0), new(2, 2), new(0, 2)], 1 },
        { "box, clockwise", [new(0, 0), new(0, 2), new(2, 2), new(2, 0)], 1 },
        { "kicker ramp", [new(17, 0), new(22, 0), new(22, 1.8f)], 1 },
        { "hexagonal hub", [new(1, 0), new(0.5f, 0.87f), new(-0.5f, 0.87f), new(-1, 0), new(-0.5f, -0.87f), new(0.5f, -0.87f)], 2 },
        { "L-shaped wall, clockwise", [new(-8, -1), new(-8, 3), new(-7, 3), new(-7, 0), new(-4, 0), new(-4, -1)], 4 },
        { "zig-zag roof", [new(0, 0), new(8, 0), new(8, 3), new(6, 1), new(4, 3), new(2, 1), new(0, 3)], 5 },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Fill_quads_cover_the_polygon_once_and_each_turns_one_way(string name, Vector2[] polygon, int mostQuads)
    {
        var mesh = new PolygonMesh(polygon);
        var q = mesh.FillQuads;

        Assert.True(q.Length % 4 == 0 && q.Length > 0, $"{name}: {q.Length} corner indices");
        Assert.True(q.Length / 4 <= mostQuads, $"{name}: {q.Length / 4} quads for {polygon.Length - 2} triangles");
        float area = 0f;
        for (int i = 0; i < q.Length; i += 4)
        {
            Vector2 a = polygon[q[i]], b = polygon[q[i + 1]], c = polygon[q[i + 2]], d = polygon[q[i + 3]];
            float first = Cross(a, b, c), second = Cross(a, c, d);
            Assert.True(first != 0f, $"{name}: quad {i / 4} starts with a flat triangle");
            Assert.True(second == 0f || MathF.Sign(second) == MathF.Sign(first), $"{name}: quad {i / 4} ({a} {b} {c} {d}) turns both ways");
            area += (MathF.Abs(first) + MathF.Abs(second)) / 2f;
        }
        Assert.Equal(MathF.Abs(Triangulator.SignedArea2(polygon)) / 2f, area, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Edge_normals_point_out_of_the_piece_whichever_way_its_points_go(bool clockwise)
    {
        Vector2[] box = clockwise ? [new(0, 0), new(0, 1), new(3, 1), new(3, 0)] : [new(0, 0), new(3, 0), new(3, 1), new(0, 1)];
        var mesh = new PolygonMesh(box);

        // Up for the top edge (the one that gets the lighter strip), down for the bottom, out for the sides.
        for (int j = 0; j < box.Length; j++)
        {
            Vector2 a = box[j], b = box[(j + 1) % box.Length];
            var outward = a.Y == b.Y ? (a.Y == 1 ? Vector2.UnitY : -Vector2.UnitY) : (a.X == 3 ? Vector2.UnitX : -Vector2.UnitX);
            Assert.Equal(outward, mesh.Normals[j]);
        }
    }

    [Fact]
    public void A_mesh_belongs_to_the_points_it_was_built_from_even_when_they_change_in_place()
    {
        var points = new Vector2[] { new(0, 0), new(2, 0), new(2, 2), new(0, 2) };
        var mesh = new PolygonMesh(points);
        Assert.True(mesh.Matches(points));

        // A part bent in place: same array, same length, different shape.
        points[2] = new Vector2(1, 0.5f);
        Assert.False(mesh.Matches(points));
        Assert.False(mesh.Matches([new(0, 0), new(2, 0), new(2, 2)]));
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
