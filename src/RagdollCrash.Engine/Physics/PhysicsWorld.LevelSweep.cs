using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

// The sweeps of PhysicsSettings.SweepLevelOnly. The library's own sweep of a fast limb meets every body
// the limb's path crosses, the other riders' limbs too, and solves each meeting in a sub-step of its own:
// with many riders most of the step went there, and each swept pair copied both shapes' vertices. Here
// the library sweeps nothing; after its step each fast body is swept from where it was to where it ended
// against the level pieces it shares a contact with (the library pairs bodies by their swept bounds, so a
// wall passed through in the step is among them), and one that met the level is put back where it first
// touched. Its speed is kept: the next step's contact with that piece stops it, as it stops any body
// lying on the level. Bodies of the same ragdoll or vehicle still meet each other through the contacts.
public sealed partial class PhysicsWorld
{
    readonly List<SweptBody> swept = new(32);

    readonly struct SweptBody(Body body, AVec centre, float angle)
    {
        public readonly Body Body = body;
        public readonly AVec Centre = centre;
        public readonly float Angle = angle;
    }

    /// <summary>Before the step: which dynamic bodies are swept (the same choice as the library's
    /// sweeps make), and where they start. The library is told to sweep none.</summary>
    void ChooseLevelSweptBodies(float speed)
    {
        swept.Clear();
        float speed2 = speed * speed;
        var bodies = World.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.Enabled) continue;
            b.IsBullet = false;
            b.IgnoreCCD = true;
            if (b.BodyType != BodyType.Dynamic) continue;
            if (IsFast(b, speed2)) swept.Add(new SweptBody(b, b.WorldCenter, b.Rotation));
        }
    }

    /// <summary>A body marked as a bullet, or one (not left unswept) that moves fast or is jointed to a
    /// dynamic body that does. Speeds are read before the step.</summary>
    static bool IsFast(Body b, float speed2)
    {
        var rb = b.Tag as Rigidbody2D;
        if (rb is { isBullet: true }) return true;
        if (rb is { sweptWhenFast: false }) return false;
        if (b.LinearVelocity.LengthSquared() >= speed2) return true;
        for (var je = b.JointList; je is not null; je = je.Next)
            if (je.Other is { BodyType: BodyType.Dynamic } o && o.LinearVelocity.LengthSquared() >= speed2) return true;
        return false;
    }

    /// <summary>After the step: each swept body against the level pieces it has contacts with.</summary>
    void SweepAgainstLevel(float dt)
    {
        for (int i = 0; i < swept.Count; i++)
        {
            var s = swept[i];
            var b = s.Body;
            if (b.World is null || b.BodyType != BodyType.Dynamic) continue;
            var sweep = new Sweep { LocalCenter = b.LocalCenter, C0 = s.Centre, A0 = s.Angle, C = b.WorldCenter, A = b.Rotation };
            float first = 1f;
            for (var ce = b.ContactList; ce is not null; ce = ce.Next)
            {
                var other = ce.Other;
                if (other.BodyType == BodyType.Dynamic) continue;
                var c = ce.Contact;
                if (!c.Enabled) continue;
                bool mineIsA = c.FixtureA.Body == b;
                var mine = mineIsA ? c.FixtureA : c.FixtureB;
                var theirs = mineIsA ? c.FixtureB : c.FixtureA;
                if (Collider2D.IsTrigger(mine) || Collider2D.IsTrigger(theirs)) continue;
                if (ProxyOf(mine) is not SweepProxy a || ProxyOf(theirs) is not SweepProxy p) continue;
                var theirSweep = SweepOf(other, dt);
                first = MathF.Min(first, FirstTouch(ref a.Whole, ref a.Core, ref sweep, ref p.Whole, ref theirSweep));
            }
            if (first >= 1f) continue;
            sweep.GetTransform(out var xf, first);
            float angle = (1f - first) * sweep.A0 + first * sweep.A;
            b.SetTransformIgnoreContacts(ref xf.p, angle);
        }
        swept.Clear();
    }

    /// <summary>Where a non-dynamic body was over the step: a static one stays, a kinematic one moved by
    /// its own speeds.</summary>
    static Sweep SweepOf(Body other, float dt)
    {
        var c = other.WorldCenter;
        float a = other.Rotation;
        var sweep = new Sweep { LocalCenter = other.LocalCenter, C = c, A = a, C0 = c, A0 = a };
        if (other.BodyType == BodyType.Kinematic)
        {
            sweep.C0 = c - dt * other.LinearVelocity;
            sweep.A0 = a - dt * other.AngularVelocity;
        }
        return sweep;
    }

    /// <summary>The fraction of the step at which the moving shape first touches the other, 1 when it
    /// does not. A shape touching it already is swept by its core instead, so that a limb lying against
    /// a wall is still stopped before going through it.</summary>
    static float FirstTouch(ref DistanceProxy whole, ref DistanceProxy core, ref Sweep sweep, ref DistanceProxy other, ref Sweep otherSweep)
    {
        var input = new TOIInput { ProxyA = whole, ProxyB = other, SweepA = sweep, SweepB = otherSweep, TMax = 1f };
        TimeOfImpact.CalculateTimeOfImpact(out var output, ref input);
        if (output.State == TOIOutputState.Touching && output.T > 0f) return output.T;
        if (output.State is not (TOIOutputState.Touching or TOIOutputState.Overlapped)) return 1f;
        input.ProxyA = core;
        TimeOfImpact.CalculateTimeOfImpact(out output, ref input);
        return output.State == TOIOutputState.Touching && output.T > 0f ? output.T : 1f;
    }

    /// <summary>The collider's shape as the sweeps read it, made again when its fixture was; null for
    /// a shape of several children (chains, which no collider builds).</summary>
    static SweepProxy? ProxyOf(Fixture f)
    {
        if (f.Tag is not Collider2D c || f.Shape.ChildCount != 1) return null;
        if (c.sweepProxy is { } p && ReferenceEquals(p.Shape, f.Shape)) return p;
        return c.sweepProxy = new SweepProxy(f.Shape);
    }
}
