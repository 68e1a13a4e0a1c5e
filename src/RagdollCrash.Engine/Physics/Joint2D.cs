using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Physics;

/// <summary>
/// A joint from this object's body to <see cref="connectedBody"/>. Its reaction force is the one of
/// the last physics step (impulse × 1 / step). Made when the first step or query needs it.
/// </summary>
public abstract class Joint2D : Component
{
    Joint? joint;

    Rigidbody2D? _connectedBody;

    /// <summary>The other body. Changing it on a joint already in the scene remakes the joint with the
    /// next step (a hand that takes hold of a vehicle after the rider was built); null lets go.</summary>
    public Rigidbody2D? connectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            if (gameObject is null || IsDestroyed) return;
            bool wasAttached = joint is not null;
            Detach();
            if (value is not null && (wasAttached || awoken)) Attach();
        }
    }
    /// <summary>Anchor in this body's local frame.</summary>
    public Vector2 anchor { get; set; }
    /// <summary>A joint pulled harder than this is removed after the step. Infinity never breaks.</summary>
    public float breakForce
    {
        get => _breakForce;
        set
        {
            bool wasUnbreakable = float.IsPositiveInfinity(_breakForce);
            _breakForce = value;
            // A joint already in the world starts being checked when it gets a finite force.
            if (wasUnbreakable && !float.IsPositiveInfinity(value) && joint is not null) Scene.Physics.RegisterBreakable(this);
        }
    }

    float _breakForce = float.PositiveInfinity;
    /// <summary>Raised once when the joint breaks.</summary>
    public event Action<Joint2D>? Broken;

    internal Joint? AetherJoint => joint;
    internal bool IsAttached => joint is not null;

    internal abstract Joint CreateJoint(World world, Body self, Body other);

    internal void EnsureJoint()
    {
        if (joint is not null || IsDestroyed) return;
        var self = gameObject.body?.AetherBody;
        var other = connectedBody?.AetherBody;
        if (self is null || other is null) return;
        joint = CreateJoint(Scene.Physics.World, self, other);
        joint.Tag = this;
        if (!float.IsPositiveInfinity(breakForce)) Scene.Physics.RegisterBreakable(this);
    }

    public Vector2 reactionForce
    {
        get
        {
            if (joint is null) return Vector2.Zero;
            var f = joint.GetReactionForce(1f / Scene.Physics.LastStepSeconds);
            return new Vector2(f.X, f.Y);
        }
    }

    /// <summary>Tells of a break found after a step (the joint is already out of the world): the
    /// <see cref="Broken"/> event, then every component of the object hears <c>OnJointBreak2D</c>.</summary>
    internal void Break()
    {
        Detach();
        Scene.Destroy(this);
        Broken?.Invoke(this);
        var components = gameObject.Components;
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed && c != this) continue;
            try { c.OnJointBreak2D(this); }
            catch (Exception e) { Logging.Debug.LogError($"OnJointBreak2D of {c.GetType().Name} failed: {e.Message}"); }
        }
    }

    internal void Detach()
    {
        if (joint is not null && joint.World is not null) Scene.Physics.World.Remove(joint);
        joint = null;
    }

    internal void Attach() => Scene.Physics.PendingJoints.Add(this);
}
