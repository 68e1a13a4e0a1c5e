using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Physics;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>
/// A physics body on a scene object. Add it before the object's colliders; they become its fixtures.
/// A rotational inertia set by the game survives body-type switches (Aether recomputes mass data then).
/// </summary>
public sealed class Rigidbody2D : Component
{
    Body? body;
    RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    float? inertiaOverride;
    Vector2 pendingPosition;
    float pendingRotation;
    float _linearDamping = 0f;
    float _angularDamping = 0.05f;
    bool _isBullet;
    bool _simulated = true;

    internal Body? AetherBody => body;

    internal void Attach()
    {
        var go = gameObject;
        pendingPosition = go.position;
        pendingRotation = go.rotation;
        go.body = this;
        body = Scene.Physics.World.CreateBody(pendingPosition.ToAether(), pendingRotation * VectorConversions.Deg2Rad, ToAether(_bodyType));
        body.Tag = this;
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.IsBullet = _isBullet;
        body.Enabled = go.activeInHierarchy;
    }

    internal void Detach()
    {
        if (body is null) return;
        if (body.World is not null) Scene.Physics.World.Remove(body);
        body = null;
        if (gameObject.body == this) gameObject.body = null;
    }

    internal void OnActiveChanged()
    {
        if (body is not null) body.Enabled = _simulated && gameObject.activeInHierarchy;
    }

    /// <summary>
    /// Whether the body takes part in the physics. Switched off, it leaves the world with its shapes
    /// kept for later and the object takes its pose from its parent as if it had no body; switched on
    /// again it starts at rest where the object is. Pooled objects use it instead of removing and
    /// rebuilding their body (an arrow stuck in a limb, back in its launcher at a reset).
    /// </summary>
    public bool simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            var go = gameObject;
            var at = go.position;
            float turn = go.rotation;
            _simulated = value;
            if (!value)
            {
                if (go.body == this) go.body = null;
                go.position = at;
                go.rotation = turn;
                var components = go.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is Collider2D col) Scene.Physics.ForgetCollider(col);
            }
            else
            {
                go.body = this;
                if (body is not null)
                {
                    body.SetTransform(at.ToAether(), turn * VectorConversions.Deg2Rad);
                    body.LinearVelocity = default;
                    body.AngularVelocity = 0f;
                }
            }
            OnActiveChanged();
        }
    }

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (body is null) return;
            body.BodyType = ToAether(value);
            if (value == RigidbodyType2D.Dynamic && inertiaOverride is float i && i > 0f) SetCentroidInertia(i);
            body.Awake = true;
        }
    }

    public bool isKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 Position
    {
        get => body?.Position.ToNumerics() ?? pendingPosition;
        set
        {
            if (body is null) { pendingPosition = value; return; }
            body.SetTransform(value.ToAether(), body.Rotation);
            body.Awake = true;
        }
    }

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float RotationDegrees
    {
        get => body is null ? pendingRotation : body.Rotation * VectorConversions.Rad2Deg;
        set
        {
            if (body is null) { pendingRotation = value; return; }
            body.SetTransform(body.Position, value * VectorConversions.Deg2Rad);
        }
    }

    public Vector2 velocity
    {
        get => body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        set { if (body is not null) body.LinearVelocity = value.ToAether(); }
    }

    /// <summary>Angular velocity in degrees per second.</summary>
    public float angularVelocity
    {
        get => (body?.AngularVelocity ?? 0f) * VectorConversions.Rad2Deg;
        set { if (body is not null) body.AngularVelocity = value * VectorConversions.Deg2Rad; }
    }

    public float mass => body?.Mass ?? 0f;

    /// <summary>The centre of mass in world space.</summary>
    public Vector2 worldCenterOfMass => body?.WorldCenter.ToNumerics() ?? pendingPosition;

    // Aether's inertia is about the body origin; ours, like the game's tuning, is about the centre of mass.
    void SetCentroidInertia(float value)
    {
        var c = body!.LocalCenter;
        body.Inertia = value + body.Mass * (c.X * c.X + c.Y * c.Y);
    }

    /// <summary>Rotational inertia about the body's centre of mass.</summary>
    public float inertia
    {
        get
        {
            if (body is null) return inertiaOverride ?? 0f;
            var c = body.LocalCenter;
            return body.Inertia - body.Mass * (c.X * c.X + c.Y * c.Y);
        }
        set
        {
            inertiaOverride = value;
            if (body is not null && _bodyType == RigidbodyType2D.Dynamic && value > 0f) SetCentroidInertia(value);
        }
    }

    public float linearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (body is not null) body.LinearDamping = value; }
    }

    public float angularDamping
    {
        get => _angularDamping;
        set { _angularDamping = value; if (body is not null) body.AngularDamping = value; }
    }

    /// <summary>Continuous collision against other moving bodies, for fast small bodies.</summary>
    public bool isBullet
    {
        get => _isBullet;
        set { _isBullet = value; if (body is not null) body.IsBullet = value; }
    }

    /// <summary>Whether continuous collision may sweep this body when it is fast (see
    /// <see cref="PhysicsSettings.SweepAbove"/>). Large bodies cannot pass through the level in one step
    /// at the speeds they reach, and sweeping them against everything they touch is costly.</summary>
    public bool sweptWhenFast { get; set; } = true;

    internal void ReapplyInertia()
    {
        if (body is not null && _bodyType == RigidbodyType2D.Dynamic && inertiaOverride is float i && i > 0f) SetCentroidInertia(i);
    }

    public bool IsAwake => body?.Awake ?? false;

    /// <summary>Whether any shape of this body touches, in a contact that acts, a shape on one of the
    /// layers of <paramref name="layerMask"/>.</summary>
    public bool IsTouchingLayers(int layerMask) => AnyTouching(layerMask, static (col, mask) => (mask & (1 << col.gameObject.layer)) != 0);

    /// <summary>Whether any shape of this body touches, in a contact that acts, a shape of an object
    /// tagged <paramref name="tag"/>.</summary>
    public bool IsTouchingTag(string tag) => AnyTouching(tag, static (col, t) => col.gameObject.tag == t);

    // Sensors take no part: a trigger area overlapped is not touched.
    bool AnyTouching<T>(T state, Func<Collider2D, T, bool> match)
    {
        if (body is null) return false;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c is null || !c.IsTouching || !c.Enabled || Collider2D.IsTrigger(c.FixtureA) || Collider2D.IsTrigger(c.FixtureB)) continue;
            var other = c.FixtureA.Body == body ? c.FixtureB : c.FixtureA;
            if (other.Tag is Collider2D col && match(col, state)) return true;
        }
        return false;
    }

    /// <summary>A force that acts for the next physics step only.</summary>
    public void AddForce(Vector2 force)
    {
        if (body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        body.ApplyForce(force.ToAether());
    }

    /// <summary>A force for the next physics step, applied at a world position.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position)
    {
        if (body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        body.ApplyForce(force.ToAether(), position.ToAether());
    }

    public void AddImpulse(Vector2 impulse)
    {
        if (body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        body.ApplyLinearImpulse(impulse.ToAether());
    }

    public void AddTorque(float torque)
    {
        if (body is null || _bodyType != RigidbodyType2D.Dynamic) return;
        body.ApplyTorque(torque);
    }

    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        body?.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics() ?? Vector2.Zero;

    static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
