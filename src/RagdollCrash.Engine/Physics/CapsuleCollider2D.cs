using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;
using RagdollCrash.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

/// <summary>
/// A capsule along the local x axis (length between the cap centres plus two caps), made as one
/// eight-sided polygon: round enough to roll, as cheap as a box.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    public float length { get; set; } = 1f;
    public float radius { get; set; } = 0.1f;
    /// <summary>Turn of the capsule's axis from the local x axis, degrees.</summary>
    public float angle { get; set; }

    internal override Fixture CreateFixture(Body body)
    {
        float h = MathF.Max(0f, length / 2f), r = radius, a = r * 0.41421356f;
        var o = offset;
        var verts = new Vertices(8)
        {
            V(o + new Vector2(h + r, -a)), V(o + new Vector2(h + r, a)), V(o + new Vector2(h + a, r)), V(o + new Vector2(-h - a, r)),
            V(o + new Vector2(-h - r, a)), V(o + new Vector2(-h - r, -a)), V(o + new Vector2(-h - a, -r)), V(o + new Vector2(h + a, -r)),
        };
        if (angle != 0f)
        {
            var pivot = V(o);
            for (int i = 0; i < verts.Count; i++)
            {
                var d = GameObject.Rotate(new Vector2(verts[i].X - pivot.X, verts[i].Y - pivot.Y), angle);
                verts[i] = V(o + d);
            }
        }
        return body.CreatePolygon(verts, density);
    }
}
