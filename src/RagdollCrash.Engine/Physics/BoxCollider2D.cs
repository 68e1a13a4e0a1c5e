using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;
using RagdollCrash.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

/// <summary>A box of <see cref="size"/> metres, centred on the offset, turned by <see cref="angle"/> degrees.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 size { get; set; } = Vector2.One;
    public float angle { get; set; }

    internal override Fixture CreateFixture(Body body)
    {
        var verts = PolygonTools.CreateRectangle(size.X / 2f, size.Y / 2f, V(offset), angle * VectorConversions.Deg2Rad);
        return body.CreatePolygon(verts, density);
    }
}
