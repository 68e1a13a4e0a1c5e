using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using nkast.Aether.Physics2D.Dynamics;
using RagdollCrash.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

/// <summary>
/// A collision shape. It becomes a fixture of the object's own body, or of a static body made for it
/// when the object has none. A trigger collider is a sensor: it reports enter / stay / leave.
/// </summary>
public abstract class Collider2D : Component
{
    Fixture? fixture;
    Body? ownStatic;
    bool _isTrigger;
    float _density = 1f;
    float _friction = 0.6f;
    float restitution;
    short _collisionGroup;

    /// <summary>Offset of the shape from the object, in its local frame.</summary>
    public Vector2 offset { get; set; }
    internal bool wantsStay;
    /// <summary>The shape as the sweeps against the level read it (made when first swept).</summary>
    internal SweepProxy? sweepProxy;

    public bool isTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; if (fixture is not null) fixture.IsSensor = SensorFixture; }
    }

    /// <summary>Whether this collider's fixture is the library's sensor: a trigger, unless the world's
    /// triggers are ordinary fixtures whose contacts are switched off.</summary>
    bool SensorFixture => _isTrigger && !Scene.Physics.Settings.TriggersByContacts;

    /// <summary>Whether the fixture is a trigger's: a sensor of the library, or under
    /// <see cref="PhysicsSettings.TriggersByContacts"/> an ordinary fixture of a trigger collider.</summary>
    internal static bool IsTrigger(Fixture f) => f.IsSensor || f.Tag is Collider2D { _isTrigger: true };

    public float density
    {
        get => _density;
        set { _density = value; }
    }

    public float friction
    {
        get => _friction;
        set { _friction = value; if (fixture is not null) fixture.Friction = value; }
    }

    public float bounciness
    {
        get => restitution;
        set { restitution = value; if (fixture is not null) fixture.Restitution = value; }
    }

    /// <summary>Marks a collider that trigger areas with <see cref="ignoresMarked"/> do not see.</summary>
    public bool marked { get; set; }
    /// <summary>This collider does not meet colliders that are <see cref="marked"/> (an area that
    /// only the rider's root needs to see, not every limb: fewer contacts to keep each step).</summary>
    public bool ignoresMarked { get; set; }

    /// <summary>Colliders sharing a negative group never touch each other (one ragdoll's limbs).</summary>
    public short collisionGroup
    {
        get => _collisionGroup;
        set { _collisionGroup = value; if (fixture is not null) fixture.CollisionGroup = value; }
    }

    public Rigidbody2D? attachedRigidbody => gameObject.body;
    internal bool IsAttached => fixture is not null;
    internal Fixture? Fixture => fixture;

    internal abstract Fixture CreateFixture(Body body);

    internal void Attach()
    {
        // Shapes are made when the first physics step or query needs them, once the builder has set
        // the collider's size; see EnsureFixture.
        Scene.Physics.PendingColliders.Add(this);
    }

    internal void EnsureFixture()
    {
        if (fixture is not null || IsDestroyed) return;
        var go = gameObject;
        var rb = go.body;
        Body b;
        if (rb?.AetherBody is Body own) b = own;
        else
        {
            ownStatic = Scene.Physics.World.CreateBody(go.position.ToAether(), go.rotation * VectorConversions.Deg2Rad, BodyType.Static);
            ownStatic.Enabled = go.activeInHierarchy;
            b = ownStatic;
        }
        fixture = CreateFixture(b);
        fixture.Tag = this;
        fixture.IsSensor = SensorFixture;
        fixture.Friction = _friction;
        fixture.Restitution = restitution;
        fixture.CollisionGroup = _collisionGroup;
        if (marked) fixture.CollisionCategories = MarkedCategory;
        if (ignoresMarked) fixture.CollidesWith = nkast.Aether.Physics2D.Dynamics.Category.All & ~MarkedCategory;
        wantsStay = HasStayHandler(go);
        rb?.ReapplyInertia();
    }

    static bool HasStayHandler(GameObject go)
    {
        foreach (var c in go.Components)
            if ((c.hooks & ComponentHooks.CollisionStay) != 0) return true;
        return false;
    }

    internal void Detach()
    {
        Scene.Physics.ForgetCollider(this);
        if (fixture is not null && fixture.Body is Body b && b.World is not null && ownStatic is null) b.Remove(fixture);
        if (ownStatic is not null && ownStatic.World is not null) Scene.Physics.World.Remove(ownStatic);
        fixture = null;
        ownStatic = null;
    }

    /// <summary>Moves a collider that has its own static body (level pieces placed after creation).</summary>
    internal void SyncStatic()
    {
        if (ownStatic is null) return;
        ownStatic.SetTransform(gameObject.position.ToAether(), gameObject.rotation * VectorConversions.Deg2Rad);
    }

    internal void OnActiveChanged()
    {
        if (ownStatic is not null) ownStatic.Enabled = gameObject.activeInHierarchy;
    }

    protected static AVec V(Vector2 v) => new(v.X, v.Y);

    const nkast.Aether.Physics2D.Dynamics.Category MarkedCategory = nkast.Aether.Physics2D.Dynamics.Category.Cat2;
}
