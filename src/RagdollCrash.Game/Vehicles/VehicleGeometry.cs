/*
 * Measures the shapes of a vehicle file and turns each into a drawing and, when solid, a collider.
 * VehicleTemplate first sums Area over a body's solid shapes, divides the body's mass by that sum,
 * and hands the result to Add as the density, so the colliders together weigh what the file says.
 * For a fixed part it also weights Centre by Area to find the origin it passes to Add. Nothing is
 * checked here: the code counts on VehicleLoader having validated the data.
 */
using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Vehicles;

/// <summary>Turns the shapes of a vehicle file into colliders and drawn shapes.</summary>
static class VehicleGeometry
{
    public static readonly Color32 Outline = new(30, 34, 40);

    public static Vector2 V(float[] p) => new(p[0], p[1]);


    /// <summary>
    /// Serves as the shape's share of its body's mass. A capsule is the rectangle between the cap
    /// centres plus one full circle for the two half caps; a box's angle does not matter.
    /// </summary>
    public static float Area(ShapeData s) => s.kind switch
    {
        "box" => s.size[0] * s.size[1],
        "circle" => MathF.PI * s.radius * s.radius,
        "capsule" => 2f * s.radius * Vector2.Distance(V(s.from!), V(s.to!)) + MathF.PI * s.radius * s.radius,
        _ => MathF.Abs(SignedArea(Points(s))),
    };

    /// <summary>
    /// For a polygon this is the mean of the corners, which can differ from the centre of its area.
    /// The result only places a part's frame, and Add subtracts that same origin, so the shapes
    /// stay where the file puts them.
    /// </summary>
    public static Vector2 Centre(ShapeData s)
    {
        switch (s.kind)
        {
            case "capsule": return (V(s.from!) + V(s.to!)) / 2f;
            case "polygon":
                var sum = Vector2.Zero;
                foreach (var p in s.points) sum += V(p);
                return sum / s.points.Count;
            default: return V(s.center);
        }
    }

    /// <summary>
    /// Returns a fresh array, so the reversing and shifting done later leave the file's own points
    /// untouched.
    /// </summary>
    static Vector2[] Points(ShapeData s)
    {
        var v = new Vector2[s.points.Count];
        for (int i = 0; i < v.Length; i++) v[i] = V(s.points[i]);
        return v;
    }

    /// <summary>
    /// Shoelace sum, positive when the corners run counter-clockwise: (0,0), (1,0), (1,1) gives
    /// 0.5, and the reverse order -0.5.
    /// </summary>
    static float SignedArea(Vector2[] v)
    {
        float a = 0f;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            // The modulo joins the last corner to the first and closes the outline.
            var q = v[(i + 1) % v.Length];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2f;
    }

    static Vector2[] CounterClockwise(ShapeData s)
    {
        var v = Points(s);
        if (SignedArea(v) < 0f) Array.Reverse(v);
        return v;
    }

    /// <summary>Adds the shape's collider (when solid) and its drawing to <paramref name="go"/>, whose
    /// frame is the vehicle's (shapes are placed relative to <paramref name="origin"/>).</summary>
    public static void Add(GameObject go, ShapeData s, Vector2 origin, float density, short group, Color32 body, Color32 trim, int order)
    {
        var paint = s.paint switch { "body" => body, "trim" => trim, _ => Color32.Hex(s.paint) };
        var r = new ShapeRenderer { color = paint, outlineColor = Outline, outlineWidth = 2.5f, sortingOrder = order };
        Collider2D? c = null;
        switch (s.kind)
        {
            case "box":
                r.shape = ShapeKind.Box;
                r.size = V(s.size);
                r.offset = V(s.center) - origin;
                r.angle = s.angle;
                if (s.solid) c = new BoxCollider2D { size = r.size, offset = r.offset, angle = s.angle };
                break;
            case "circle":
                r.shape = ShapeKind.Circle;
                r.radius = s.radius;
                r.offset = V(s.center) - origin;
                if (s.solid) c = new CircleCollider2D { radius = s.radius, offset = r.offset };
                break;
            case "capsule":
                var a = V(s.from!);
                var b = V(s.to!);
                var d = b - a;
                r.shape = ShapeKind.Capsule;
                r.length = d.Length();
                r.radius = s.radius;
                // Degrees from the x axis: a capsule from (0,0) to (0,1) gets 90.
                r.angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
                r.offset = (a + b) / 2f - origin;
                if (s.solid) c = new CapsuleCollider2D { length = r.length, radius = s.radius, angle = r.angle, offset = r.offset };
                break;
            default:
                var pts = CounterClockwise(s);
                for (int i = 0; i < pts.Length; i++) pts[i] -= origin;
                r.shape = ShapeKind.Polygon;
                r.points = pts;
                if (s.solid) c = new PolygonCollider2D { points = pts };
                break;
        }
        if (c is not null)
        {
            c.density = density;
            c.collisionGroup = group;
            c.friction = 0.6f;
            c.bounciness = 0.05f;
            // The level's end areas watch for the rider's root only; a vehicle's shapes crossing one were
            // overlap tests every step for nothing.
            c.marked = true;
            go.AddComponent(c);
        }
        go.AddComponent(r);
    }

    /// <summary>Drawing order of a vehicle shape: behind the rider unless the file puts it in front.</summary>
    public static int Order(ShapeData s) => s.layer > 0 ? 100 + s.layer : 14 + s.layer;
}
