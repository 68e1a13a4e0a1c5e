using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Physics;

/// <summary>A hinge (revolute joint) with optional angle limits in degrees.</summary>
public sealed class HingeJoint2D : Joint2D
{
    float lower, upper;
    bool _useLimits = true;

    public bool useLimits
    {
        get => _useLimits;
        set { _useLimits = value; if (AetherJoint is RevoluteJoint r) r.LimitEnabled = value; }
    }

    /// <summary>The relative angle (self − connected, degrees) that counts as joint angle 0.</summary>
    public float referenceAngle { get; set; }

    /// <summary>Lower limit of <see cref="jointAngle"/>, degrees.</summary>
    public float lowerLimit => lower;
    public float upperLimit => upper;

    public void SetLimits(float lowerDegrees, float upperDegrees)
    {
        if (upperDegrees < lowerDegrees) (lowerDegrees, upperDegrees) = (upperDegrees, lowerDegrees);
        lower = lowerDegrees;
        upper = upperDegrees;
        if (AetherJoint is RevoluteJoint r) r.SetLimits(lower * VectorConversions.Deg2Rad, upper * VectorConversions.Deg2Rad);
    }

    /// <summary>This body's rotation relative to the connected body, degrees.</summary>
    public float jointAngle
    {
        get
        {
            if (AetherJoint is RevoluteJoint r) return r.JointAngle * VectorConversions.Rad2Deg;
            var other = connectedBody;
            return other is null ? 0f : gameObject.rotation - other.RotationDegrees - referenceAngle;
        }
    }

    internal override Joint CreateJoint(World world, Body self, Body other)
    {
        // Body A is the connected body, so Aether's joint angle is (self − other), as jointAngle reports.
        // The factory takes the anchor in body B's (this body's) local frame.
        var j = JointFactory.CreateRevoluteJoint(world, other, self, new nkast.Aether.Physics2D.Common.Vector2(anchor.X, anchor.Y));
        j.ReferenceAngle = referenceAngle * VectorConversions.Deg2Rad;
        j.CollideConnected = false;
        j.LimitEnabled = _useLimits;
        j.SetLimits(lower * VectorConversions.Deg2Rad, upper * VectorConversions.Deg2Rad);
        return j;
    }
}
