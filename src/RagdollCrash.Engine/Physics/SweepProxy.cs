using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

/// <summary>
/// A collider's shape as the sweeps against the level read it, made once per shape: the library makes
/// a fresh copy of the vertices for every pair it sweeps, which was most of the step's garbage. The
/// core is a small circle inside the shape, swept when the whole shape already touches what it is
/// swept against (it finds the limb that is about to go right through a wall it touches).
/// </summary>
internal sealed class SweepProxy
{
    public readonly Shape Shape;
    public DistanceProxy Whole;
    public DistanceProxy Core;

    public SweepProxy(Shape shape)
    {
        Shape = shape;
        Whole = new DistanceProxy(shape, 0);
        var (centre, extent) = CentreAndExtent(shape);
        Core = new DistanceProxy(new CircleShape(0.25f * extent, 0f) { Position = centre }, 0);
    }

    /// <summary>A point inside the shape and its distance to the nearest side.</summary>
    static (AVec Centre, float Extent) CentreAndExtent(Shape shape)
    {
        switch (shape)
        {
            case CircleShape circle:
                return (circle.Position, circle.Radius);
            case PolygonShape polygon:
                {
                    var verts = polygon.Vertices;
                    var normals = polygon.Normals;
                    AVec centre = AVec.Zero;
                    for (int i = 0; i < verts.Count; i++) centre += verts[i];
                    centre /= verts.Count;
                    float extent = float.MaxValue;
                    for (int i = 0; i < verts.Count; i++)
                    {
                        var n = normals[i];
                        var d = verts[i] - centre;
                        extent = MathF.Min(extent, n.X * d.X + n.Y * d.Y);
                    }
                    return (centre, MathF.Max(extent, 0f) + polygon.Radius);
                }
            default:
                return (AVec.Zero, shape.Radius);
        }
    }
}
