using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;
using RagdollCrash.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

public sealed class CircleCollider2D : Collider2D
{
    float _radius = 0.5f;

    /// <summary>Radius in metres; changing it on a live shape resizes it in place (a growing blast).</summary>
    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            if (Fixture is not { Shape: nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle } f || f.Body is not Body b) return;
            circle.Radius = value;
            // The broad phase only learns the new size when the body is moved; new neighbours then meet it.
            b.SetTransform(b.Position, b.Rotation);
            b.Awake = true;
        }
    }

    internal override Fixture CreateFixture(Body body) => body.CreateCircle(radius, density, V(offset));
}
