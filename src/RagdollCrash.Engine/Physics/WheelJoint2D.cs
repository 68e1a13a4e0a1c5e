using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

/// <summary>
/// A wheel on this object's body (the chassis): the connected body turns freely about its centre,
/// slides along a sprung suspension axis, and may be driven by a motor.
/// </summary>
public sealed class WheelJoint2D : Joint2D
{
    JointMotor2D _motor = new(0f, 10000f);
    bool _useMotor;
    float _frequency = 4f;
    float _damping = 0.7f;

    /// <summary>The suspension's direction in degrees, in this body's frame: 90 is straight up.</summary>
    public float suspensionAngle { get; set; } = 90f;

    public JointMotor2D motor
    {
        get => _motor;
        set { _motor = value; Apply(); }
    }

    public bool useMotor
    {
        get => _useMotor;
        set { _useMotor = value; Apply(); }
    }

    /// <summary>The suspension spring's frequency in hertz. 0 is no spring at all: the wheel then slides
    /// freely along its axis. The stiffness follows from the joint's effective mass, which the lighter
    /// body (the wheel) dominates, so a light wheel under a heavy load needs a high frequency.</summary>
    public float suspensionFrequency
    {
        get => _frequency;
        set { _frequency = value; Apply(); }
    }

    public float suspensionDampingRatio
    {
        get => _damping;
        set { _damping = value; Apply(); }
    }

    /// <summary>The wheel's spin against the chassis in degrees per second (0 before the first step).</summary>
    public float jointSpeed => AetherJoint is WheelJoint w ? w.JointSpeed * VectorConversions.Rad2Deg : 0f;

    void Apply()
    {
        if (AetherJoint is not WheelJoint w) return;
        Configure(w);
        // A motor switched on must reach a wheel that has come to rest and fallen asleep.
        w.BodyA.Awake = true;
        w.BodyB.Awake = true;
    }

    internal override Joint CreateJoint(World world, Body self, Body other)
    {
        // The anchor is the wheel's centre plus `anchor` in the wheel's frame; the axis turns with the chassis.
        var centre = other.GetWorldPoint(new AVec(anchor.X, anchor.Y));
        float angle = self.Rotation + suspensionAngle * VectorConversions.Deg2Rad;
        var axis = new AVec(MathF.Cos(angle), MathF.Sin(angle));
        var j = new WheelJoint(self, other, centre, axis, true) { CollideConnected = false };
        world.Add(j);
        Configure(j);
        return j;
    }

    void Configure(WheelJoint w)
    {
        w.MotorSpeed = _motor.motorSpeed * VectorConversions.Deg2Rad;
        w.MaxMotorTorque = _motor.maxMotorTorque;
        w.MotorEnabled = _useMotor;
        w.Frequency = _frequency;
        w.DampingRatio = _damping;
    }
}

/// <summary>A wheel's motor: its spin in degrees per second (positive turns the wheel counter-clockwise
/// against the body that holds it) and the most torque it may use, newton metres.</summary>
public readonly record struct JointMotor2D(float motorSpeed, float maxMotorTorque);
