using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Rendering;

/// <summary>
/// What the view holds besides its targets: the objects the subject rides (kept in view with it while
/// they stay within reach) and the place its flight is heading for, so that a flight shows the level it
/// is crossing rather than empty sky.
/// </summary>
public sealed partial class CameraFollow
{
    /// <summary>The layers of the level the flight can land on; none leaves the view to its targets.</summary>
    public int groundMask { get; set; }
    /// <summary>Seconds of flight looked ahead for the landing place.</summary>
    public float landingSeconds { get; set; } = 2.5f;
    /// <summary>How far below the subject the level is looked for.</summary>
    public float groundSearch { get; set; } = 30f;
    /// <summary>The view grows to at most this many times its resting size to hold the level below and
    /// ahead and what the subject rides (its pull-out for speed alone stops at <see cref="maxPullOut"/>).</summary>
    public float maxHoldOut { get; set; } = 2f;
    /// <summary>How much of the level below the ground's top is held in view, as a share of the resting size.</summary>
    public float groundBand { get; set; } = 0.8f;
    /// <summary>Room kept above a moving subject while the view holds the level below, as a share of the resting size.</summary>
    public float headroom { get; set; } = 0.5f;
    /// <summary>How quickly the view follows a jump of the ground below or of the landing place, per second.</summary>
    public float aheadEasing { get; set; } = 5f;

    readonly List<Companion> companions = new(2);
    float? groundShown;
    float? landingShown;

    /// <summary>The place the subject's flight meets the level (or the ground below it), when known.</summary>
    public Vector2? Landing { get; private set; }

    /// <summary>
    /// Keeps <paramref name="companion"/> (a vehicle) in view together with the targets, without steering
    /// the camera, for as long as both fit in the widest view; once it is out of reach it is let go and
    /// taken back only when it comes into view again. Its own shapes count, not its children's (parts
    /// that fly off are not followed). It stays until it is destroyed: a change of targets keeps it.
    /// </summary>
    public void KeepInView(GameObject companion)
    {
        companions.RemoveAll(c => !EngineObject.Alive(c.Object) || c.Object == companion);
        var shapes = new List<ShapeRenderer>();
        foreach (var c in companion.Components) if (c is ShapeRenderer s) shapes.Add(s);
        companions.Add(new Companion(companion, shapes));
    }

    /// <summary>Whether <paramref name="companion"/> is being kept in view right now.</summary>
    public bool IsKeeping(GameObject companion) => companions.Exists(c => c.Object == companion && c.Held);

    /// <summary>The largest view that holds the subject with what it rides and the level below and ahead.</summary>
    float WidestSize()
    {
        float narrow = Math.Clamp(Camera2D.Aspect(Screen) / (16f / 9f), 0.5f, 1f);
        return RestingSize * MathF.Max(1f, maxHoldOut / narrow);
    }

    /// <summary>Adds the companions within reach to the subject's bounds; a companion is taken up only
    /// while the view already shows it, so taking it never jumps the view.</summary>
    void HoldCompanions(ref Vector2 min, ref Vector2 max, Vector2 screen)
    {
        if (companions.Count == 0 || min.X > max.X) return;
        float widest = WidestSize();
        var cam = Scene.Camera;
        var half = cam.HalfExtents(screen);
        for (int i = companions.Count - 1; i >= 0; i--)
        {
            var c = companions[i];
            if (!EngineObject.Alive(c.Object))
            {
                companions.RemoveAt(i);
                continue;
            }
            var lo = new Vector2(float.PositiveInfinity);
            var hi = new Vector2(float.NegativeInfinity);
            ShapeRenderer.Cover(c.Shapes, ref lo, ref hi);
            if (lo.X > hi.X) lo = hi = c.Object.position;
            var bothMin = Vector2.Min(min, lo);
            var bothMax = Vector2.Max(max, hi);
            bool fits = NeededSize(bothMin, bothMax, screen) <= widest;
            bool shown = lo.X >= cam.position.X - half.X && hi.X <= cam.position.X + half.X && lo.Y >= cam.position.Y - half.Y && hi.Y <= cam.position.Y + half.Y;
            c.Held = fits && (c.Held || shown);
            if (!c.Held) continue;
            min = bothMin;
            max = bothMax;
        }
    }

    /// <summary>
    /// The subject's bounds stretched, as far as the widest view allows, first to the level straight below
    /// it (so that a high flight still shows the ground it crosses) and then toward the place it is heading
    /// for: where its path under gravity meets the level within <see cref="landingSeconds"/>.
    /// </summary>
    (Vector2 Min, Vector2 Max) Ahead(in Framing f, Vector2 screen, float dt)
    {
        Landing = null;
        var box = (f.Min, f.Max);
        if (groundMask == 0 || f.Min.X > f.Max.X)
        {
            groundShown = null;
            landingShown = null;
            return box;
        }
        var physics = Scene.Physics;
        var g = physics.Gravity;
        var from = f.Centre;
        var down = NearestGround(physics, from, g == Vector2.Zero ? -Vector2.UnitY : Vector2.Normalize(g), groundSearch);
        // In flight, room above the body too, or a view reaching down for the level would leave it against
        // the top edge, under the score.
        box.Max.Y += RestingSize * headroom * Math.Clamp(f.Velocity.Length() / pullOutSpeed, 0f, 1f);

        const int Steps = 20;
        float step = landingSeconds / Steps;
        Span<Vector2> path = stackalloc Vector2[Steps + 1];
        path[0] = from;
        for (int i = 1; i <= Steps; i++)
        {
            float t = i * step;
            path[i] = from + f.Velocity * t + 0.5f * g * t * t;
        }
        GatherGround(physics, path);
        var p = from;
        for (int i = 1; i <= Steps; i++)
        {
            var next = path[i];
            // The cheap tests first: a segment that meets no solid box of the level near the path cannot
            // hit it, and the ray that finds the point runs on the one segment that hits.
            if (MeetsGatheredGround(p, next) && physics.LineHits(p, next, groundMask))
            {
                var ray = NearestGround(physics, p, next - p, Vector2.Distance(p, next));
                Landing = ray.Hit ? ray.Point : next;
                break;
            }
            p = next;
        }
        Landing ??= down.Hit ? down.Point : null;

        // Both move in jumps (the ground below drops at a cliff's edge, the landing moves from a far wall
        // to a near step), so the view eases toward them; only the ground's height is eased, the ground
        // stays straight below.
        float ease = float.IsFinite(dt) ? 1f - MathF.Exp(-aheadEasing * dt) : 1f;
        if (down.Hit)
        {
            // A band of the ground's own depth below its top, so that the level reads as ground under the
            // flight rather than a line along the bottom edge.
            float y = down.Point.Y - RestingSize * groundBand;
            groundShown = groundShown is float was ? was + (y - was) * ease : y;
            box = Stretch(box, new Vector2(down.Point.X, groundShown.Value), screen);
        }
        else groundShown = null;
        // Of the landing place only its height is held: ahead, the view already leads along the flight,
        // and reaching out to a landing far ahead would run the view ahead of the body faster than it flies.
        if (Landing is Vector2 q)
        {
            landingShown = landingShown is float was ? was + (q.Y - was) * ease : q.Y;
            box = Stretch(box, new Vector2(from.X, landingShown.Value), screen);
        }
        else landingShown = null;
        return box;
    }

    // Slack around a segment's box: the physics library rounds the segment it casts a little differently.
    const float BoxSlack = 0.01f;
    readonly List<nkast.Aether.Physics2D.Collision.AABB> groundBoxes = new(32);
    nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate? gatherGround;

    /// <summary>Keeps the boxes of the solid colliders on the ground mask that lie near the flight path:
    /// one query a frame, so that most of the path's segments, high above the level, need no ray.</summary>
    void GatherGround(Physics.PhysicsWorld physics, ReadOnlySpan<Vector2> path)
    {
        groundBoxes.Clear();
        var lo = path[0];
        var hi = path[0];
        foreach (var q in path)
        {
            lo = Vector2.Min(lo, q);
            hi = Vector2.Max(hi, q);
        }
        var box = new nkast.Aether.Physics2D.Collision.AABB(
            new nkast.Aether.Physics2D.Common.Vector2(lo.X - BoxSlack, lo.Y - BoxSlack),
            new nkast.Aether.Physics2D.Common.Vector2(hi.X + BoxSlack, hi.Y + BoxSlack));
        // The same colliders as a line test counts: solid ones (no trigger) on the ground mask. A box holds its shape
        // as last placed, so a segment that misses every box misses every shape.
        gatherGround ??= fixture =>
        {
            if (Collider2D.IsTrigger(fixture) || fixture.Tag is not Collider2D c || (groundMask & (1 << c.gameObject.layer)) == 0) return true;
            var proxies = fixture.Proxies;
            for (int i = 0; i < fixture.ProxyCount; i++) groundBoxes.Add(proxies[i].AABB);
            return true;
        };
        physics.FlushPending();
        physics.World.QueryAABB(gatherGround, ref box);
    }

    readonly List<(nkast.Aether.Physics2D.Dynamics.Fixture Fixture, int Child)> rayShapes = new(32);
    nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate? gatherRayShapes;

    /// <summary>
    /// Where a ray first meets a solid collider on the ground mask: the point the physics world's nearest
    /// raycast gives, to the bit. The colliders are picked by box first and only theirs are cast against,
    /// so the rider's own limbs, which every ray from its middle starts among, cost no shape test. The
    /// nearest hit is the one with the least fraction along the ray, and the point is made from it as the
    /// library makes it.
    /// </summary>
    (bool Hit, Vector2 Point) NearestGround(Physics.PhysicsWorld physics, Vector2 origin, Vector2 direction, float distance)
    {
        if (direction == Vector2.Zero || distance <= 0f) return default;
        var end = origin + Vector2.Normalize(direction) * distance;
        var input = new nkast.Aether.Physics2D.Collision.RayCastInput { Point1 = origin.ToAether(), Point2 = end.ToAether(), MaxFraction = 1f };
        rayShapes.Clear();
        gatherRayShapes ??= fixture =>
        {
            if (Collider2D.IsTrigger(fixture) || fixture.Tag is not Collider2D c || (groundMask & (1 << c.gameObject.layer)) == 0) return true;
            for (int i = 0; i < fixture.ProxyCount; i++) rayShapes.Add((fixture, i));
            return true;
        };
        var lo = Vector2.Min(origin, end) - new Vector2(BoxSlack);
        var hi = Vector2.Max(origin, end) + new Vector2(BoxSlack);
        var box = new nkast.Aether.Physics2D.Collision.AABB(lo.ToAether(), hi.ToAether());
        physics.FlushPending();
        physics.World.QueryAABB(gatherRayShapes, ref box);
        bool hit = false;
        float nearest = float.PositiveInfinity;
        foreach (var (fixture, child) in rayShapes)
        {
            if (fixture.RayCast(out var output, ref input, child) && output.Fraction < nearest)
            {
                nearest = output.Fraction;
                hit = true;
            }
        }
        if (!hit) return default;
        var point = (1.0f - nearest) * input.Point1 + nearest * input.Point2;
        return (true, point.ToNumerics());
    }

    /// <summary>The nearest ground along a ray as the camera finds it (for checks against the physics world's own ray).</summary>
    internal (bool Hit, Vector2 Point) GroundAlong(Vector2 origin, Vector2 direction, float distance) =>
        NearestGround(Scene.Physics, origin, direction, distance);

    /// <summary>Whether the camera would cast a line test along this segment, had its path held only it:
    /// false promises the segment meets no solid collider on the ground mask.</summary>
    internal bool MayMeetGround(Vector2 a, Vector2 b)
    {
        Span<Vector2> path = [a, b];
        GatherGround(Scene.Physics, path);
        return MeetsGatheredGround(a, b);
    }

    /// <summary>Whether the segment's box (with a little slack) meets any box <see cref="GatherGround"/> kept.</summary>
    bool MeetsGatheredGround(Vector2 a, Vector2 b)
    {
        var lo = Vector2.Min(a, b) - new Vector2(BoxSlack);
        var hi = Vector2.Max(a, b) + new Vector2(BoxSlack);
        for (int i = 0; i < groundBoxes.Count; i++)
        {
            var g = groundBoxes[i];
            if (g.LowerBound.X <= hi.X && g.UpperBound.X >= lo.X && g.LowerBound.Y <= hi.Y && g.UpperBound.Y >= lo.Y) return true;
        }
        return false;
    }

    /// <summary>The box grown toward <paramref name="q"/> on each axis on its own, only as far as the widest
    /// view still holds it: a point far ahead still brings its height into view.</summary>
    (Vector2 Min, Vector2 Max) Stretch((Vector2 Min, Vector2 Max) box, Vector2 q, Vector2 screen)
    {
        float widest = WidestSize();
        float aspect = Camera2D.Aspect(screen);
        // A little short of the widest, so that a view holding all of it still has its margin.
        var room = new Vector2(widest * (aspect - margin), widest * (1f - margin)) * (2f / 1.02f * 0.98f) - (box.Max - box.Min);
        room = Vector2.Max(room, Vector2.Zero);
        var shown = Vector2.Clamp(q, box.Min - room, box.Max + room);
        return (Vector2.Min(box.Min, shown), Vector2.Max(box.Max, shown));
    }

    sealed class Companion(GameObject obj, List<ShapeRenderer> shapes)
    {
        public GameObject Object { get; } = obj;
        public List<ShapeRenderer> Shapes { get; } = shapes;
        public bool Held { get; set; }
    }
}
