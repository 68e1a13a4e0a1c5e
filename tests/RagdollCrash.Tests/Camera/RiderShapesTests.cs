using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Camera;

/// <summary>What is drawn of the rider stays on its bodies, from the start pose through a hard crash.</summary>
public sealed class RiderShapesTests
{
    [Fact]
    public void Every_drawn_shape_stays_on_its_limb_through_a_hard_crash()
    {
        var host = CameraRig.NewGame();
        var run = new RunDriver(host);
        var rider = CameraRig.Rider;
        bool over = false;
        rider.RunOver += _ => over = true;
        AssertOnBodies(rider, "in the start pose");
        run.Charge(1f);
        while (!over && host.Clock.time < 60)
        {
            host.Frame();
            AssertOnBodies(rider, $"at frame {host.Clock.frameCount}");
        }
        Assert.True(over);
        AssertOnBodies(rider, "at rest");
    }

    /// <summary>A shape's centre lies on the bone of the body that carries it: the segment from the
    /// body's joint to its collider's centre, within the collider's thickness.</summary>
    static void AssertOnBodies(PlayerMovement rider, string when)
    {
        var shapes = new List<ShapeRenderer>();
        rider.gameObject.GetComponentsInChildren(shapes);
        Assert.True(shapes.Count > 30);
        foreach (var s in shapes)
        {
            var owner = s.gameObject;
            while (owner.Body is null) owner = owner.Parent!;
            var collider = owner.Components.OfType<Collider2D>().First(c => !c.isTrigger);
            float thickness = collider switch
            {
                CircleCollider2D c => c.radius,
                CapsuleCollider2D c => c.radius,
                _ => 0.1f,
            };
            var joint = owner.position;
            var centre = owner.TransformPoint(collider.offset);
            var drawn = s.gameObject.TransformPoint(s.offset);
            float off = DistanceToSegment(drawn, joint, centre);
            Assert.True(off <= thickness + 0.01f,
                $"{s.gameObject.name} of {owner.name} is drawn {off:0.00} m away from its body {when}");
        }
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
