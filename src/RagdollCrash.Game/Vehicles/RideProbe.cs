using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Vehicles;

/// <summary>
/// Watches one rider and its vehicle for physics gone wrong: numbers that are not finite, bodies
/// thrown absurdly fast, and joints that still hold but have come apart. Each joint's point is taken
/// in the other body's frame when the probe is made, then compared frame by frame.
/// </summary>
public sealed class RideProbe
{
    readonly List<(Rigidbody2D Self, Rigidbody2D Other, Vector2 Local, Vector2? Axis, Func<bool> Holds)> joints = new();
    readonly List<Rigidbody2D> bodies = new();
    readonly List<Rigidbody2D> limbs = new();

    public RideProbe(PlayerMovement rider, VehiclesMovement? vehicle)
    {
        bodies.Add(rider.rg2d);
        foreach (var limb in rider.Limbs)
        {
            var body = limb.gameObject.Body!;
            bodies.Add(body);
            limbs.Add(body);
            var hinge = limb.Hinge;
            Watch(body, hinge.connectedBody!, null, () => Alive(hinge));
        }
        if (vehicle is null) return;
        bodies.Add(vehicle.rg2d);
        foreach (var part in vehicle.wheelScripts)
        {
            var body = part.gameObject.Body!;
            bodies.Add(body);
            var joint = part.isWheel ? (Joint2D?)part.wheelJoint2D : part.fixedJoint2D;
            // A wheel may travel along its suspension; only a slip across it is a joint coming apart.
            Vector2? axis = part.isWheel ? GameObject.Rotate(Vector2.UnitX, part.wheelJoint2D!.suspensionAngle) : null;
            Watch(body, vehicle.rg2d, axis, () => Alive(joint));
        }
    }

    void Watch(Rigidbody2D self, Rigidbody2D other, Vector2? axis, Func<bool> holds) =>
        joints.Add((self, other, Local(other, self.Position), axis, holds));

    /// <summary>The largest gap seen so far between a holding joint's two sides, metres.</summary>
    public float WorstGap { get; private set; }
    public string WorstGapName { get; private set; } = "";
    public float TopSpeed { get; private set; }
    /// <summary>The furthest a wheel has moved along its suspension from where it was built, metres.</summary>
    public float SuspensionTravel { get; private set; }
    public bool NotFinite { get; private set; }
    /// <summary>Limbs whose centre is inside the level at the last sample, and the most seen at once.</summary>
    public int LimbsInsideNow { get; private set; }
    public int LimbsInsideMost { get; private set; }

    public void Sample()
    {
        foreach (var b in bodies)
        {
            if (b.IsDestroyed) continue;
            var p = b.Position;
            var v = b.velocity;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(v.X) || !float.IsFinite(v.Y)) NotFinite = true;
            else TopSpeed = MathF.Max(TopSpeed, v.Length());
        }
        int inside = 0;
        foreach (var limb in limbs)
            if (!limb.IsDestroyed && limb.Scene.Physics.InsideLevel(limb.worldCenterOfMass)) inside++;
        LimbsInsideNow = inside;
        LimbsInsideMost = Math.Max(LimbsInsideMost, inside);
        foreach (var (self, other, local, axis, holds) in joints)
        {
            if (self.IsDestroyed || other.IsDestroyed || !holds()) continue;
            var d = self.Position - other.gameObject.TransformPoint(local);
            if (axis is Vector2 a)
            {
                var along = GameObject.Rotate(a, other.RotationDegrees);
                float travel = Vector2.Dot(d, along);
                SuspensionTravel = MathF.Max(SuspensionTravel, MathF.Abs(travel));
                d -= along * travel;
            }
            float gap = d.Length();
            if (gap > WorstGap)
            {
                WorstGap = gap;
                WorstGapName = self.gameObject.name;
            }
        }
    }

    static Vector2 Local(Rigidbody2D body, Vector2 world) => GameObject.Rotate(world - body.Position, -body.RotationDegrees);

    static bool Alive(EngineObject? o) => EngineObject.Alive(o);
}
