using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Physics;

/// <summary>A weld joint that may break under <see cref="Joint2D.breakForce"/>.</summary>
public sealed class FixedJoint2D : Joint2D
{
    /// <summary>Give of the weld in hertz; 0 is rigid. A little give keeps a light part on a body that
    /// is shaken by heavier ones from reading solver jitter as force.</summary>
    public float frequency { get; set; }
    public float dampingRatio { get; set; } = 0.7f;

    internal override Joint CreateJoint(World world, Body self, Body other)
    {
        var worldAnchor = self.GetWorldPoint(new nkast.Aether.Physics2D.Common.Vector2(anchor.X, anchor.Y));
        var j = JointFactory.CreateWeldJoint(world, other, self, worldAnchor, worldAnchor, true);
        j.CollideConnected = false;
        j.FrequencyHz = frequency;
        j.DampingRatio = dampingRatio;
        return j;
    }
}
