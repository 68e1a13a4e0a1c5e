using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace RagdollCrash.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal readonly List<Collider2D> PendingColliders = new(32);
    internal readonly List<Joint2D> PendingJoints = new(16);

    /// <summary>Makes the shapes and joints of newly built objects (colliders first, then joints).</summary>
    internal void FlushPending()
    {
        if (PendingColliders.Count > 0)
        {
            for (int i = 0; i < PendingColliders.Count; i++) PendingColliders[i].EnsureFixture();
            PendingColliders.Clear();
        }
        if (PendingJoints.Count > 0)
        {
            for (int i = 0; i < PendingJoints.Count; i++) PendingJoints[i].EnsureJoint();
            PendingJoints.Clear();
        }
    }

    /// <summary>The nearest collider hit by a ray, on the layers of <paramref name="layerMask"/>. The camera
    /// asks it every frame, so it makes no garbage.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask = ~0)
    {
        FlushPending();
        if (direction == Vector2.Zero || distance <= 0f) return default;
        var end = origin + Vector2.Normalize(direction) * distance;
        rayCallback ??= (fixture, point, normal, fraction) =>
        {
            if (Collider2D.IsTrigger(fixture) || fixture.Tag is not Collider2D c) return -1f;
            if ((rayMask & (1 << c.gameObject.layer)) == 0) return -1f;
            rayHit = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * rayDistance);
            return fraction;
        };
        rayMask = layerMask;
        rayDistance = distance;
        rayHit = default;
        World.RayCast(rayCallback, origin.ToAether(), end.ToAether());
        var hit = rayHit;
        rayHit = default;
        return hit;
    }

    nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate? rayCallback;
    int rayMask;
    float rayDistance;
    RaycastHit2D rayHit;

    nkast.Aether.Physics2D.Dynamics.RayCastReportFixtureDelegate? lineCallback;
    int lineMask;
    bool lineHit;

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> crosses any solid
    /// collider on the layers of <paramref name="layerMask"/>. Asked every frame, so it makes no garbage.</summary>
    public bool LineHits(Vector2 from, Vector2 to, int layerMask = ~0)
    {
        FlushPending();
        if (from == to) return false;
        lineCallback ??= (fixture, point, normal, fraction) =>
        {
            if (Collider2D.IsTrigger(fixture) || fixture.Tag is not Collider2D c || (lineMask & (1 << c.gameObject.layer)) == 0) return -1f;
            lineHit = true;
            return 0f;
        };
        lineMask = layerMask;
        lineHit = false;
        World.RayCast(lineCallback, from.ToAether(), to.ToAether());
        return lineHit;
    }

    /// <summary>Whether any collider on the mask overlaps the point.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        FlushPending();
        Collider2D? found = null;
        var p = point.ToAether();
        var aabb = new nkast.Aether.Physics2D.Collision.AABB(p, 0.001f, 0.001f);
        World.QueryAABB(f =>
        {
            if (f.Tag is Collider2D c && (layerMask & (1 << c.gameObject.layer)) != 0 && f.TestPoint(ref p))
            {
                found = c;
                return false;
            }
            return true;
        }, ref aabb);
        return found;
    }

    /// <summary>Whether the point lies inside a solid shape of the level (a body that never moves): a
    /// limb whose centre is there has passed into the level.</summary>
    public bool InsideLevel(Vector2 point)
    {
        FlushPending();
        insidePoint = point.ToAether();
        insideFound = false;
        insideCallback ??= f =>
        {
            if (Collider2D.IsTrigger(f) || f.Body.BodyType != BodyType.Static || !f.TestPoint(ref insidePoint)) return true;
            insideFound = true;
            return false;
        };
        var aabb = new nkast.Aether.Physics2D.Collision.AABB(insidePoint, 0.001f, 0.001f);
        World.QueryAABB(insideCallback, ref aabb);
        return insideFound;
    }

    nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate? insideCallback;
    nkast.Aether.Physics2D.Common.Vector2 insidePoint;
    bool insideFound;

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) if (l >= 0) m |= 1 << l;
        return m;
    }
}

public readonly record struct RaycastHit2D(Collider2D? collider, Vector2 point, Vector2 normal, float distance)
{
    public bool Hit => collider is not null;
}
