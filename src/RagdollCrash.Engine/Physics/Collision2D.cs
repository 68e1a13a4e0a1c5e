using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Physics;

/// <summary>
/// What a contact moment reports: the other object, the contact points and the relative velocity.
/// The engine reuses one instance for every callback, so handlers copy what they keep.
/// </summary>
public sealed class Collision2D
{
    readonly Vector2[] points = new Vector2[2];

    public Collider2D collider { get; private set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Vector2 relativeVelocity { get; private set; }
    public Vector2 normal { get; private set; }
    public int contactCount { get; private set; }

    /// <summary>Contact point i (world position); index 0 is valid whenever there is a contact.</summary>
    public Vector2 GetContact(int i) => points[i];

    internal void Set(Collider2D other, in ContactEvent ev, bool flip)
    {
        collider = other;
        contactCount = Math.Max(1, ev.PointCount);
        points[0] = ev.P0;
        points[1] = ev.P1;
        normal = flip ? -ev.Normal : ev.Normal;
        relativeVelocity = flip ? -ev.RelativeVelocity : ev.RelativeVelocity;
    }
}
