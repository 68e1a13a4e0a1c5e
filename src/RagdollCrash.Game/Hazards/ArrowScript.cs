using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// One arrow: flies straight at its target at a speed that follows the physics step (slow motion
/// slows it), sticks in a limb or a platform it hits and rides along with it; anything else it
/// brushes past, flying on.
/// </summary>
public sealed class ArrowScript : Component
{
    public float moveSpeed;
    public Rigidbody2D rg2d = null!;
    public Vector2 target;
    /// <summary>The launcher's group: its arrows never meet each other.</summary>
    public short group;
    Vector2 direction;
    float flightAngle;
    int playerLayer;

    /// <summary>The object the arrow is stuck in, or null while it flies.</summary>
    public GameObject? StuckIn { get; private set; }

    protected override void Awake() => playerLayer = Scene.Layers.NameToLayer(GameLayers.Player);

    /// <summary>Fixes the flight line from where the arrow is now; the launcher calls it as it shoots, so
    /// that the arrow is drawn along its line from the frame it appears in.</summary>
    public void Aim()
    {
        var to = target - gameObject.position;
        direction = to == Vector2.Zero ? Vector2.UnitX : Vector2.Normalize(to);
        // The body turns toward the target in flight, shaft and parts with it, so that the one shaft an
        // arrow is built with serves every shot of its launcher.
        flightAngle = MathF.Atan2(direction.Y, direction.X) * (180f / MathF.PI);
        gameObject.rotation = flightAngle;
    }

    protected override void FixedUpdate() => rg2d.velocity = direction * moveSpeed * Clock.fixedDeltaTime;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!enabled) return;
        var other = collision.gameObject;
        if (other.layer != playerLayer && other.tag != GameTags.Platform) return;
        // Out of the world at once: a stuck arrow pushes nothing more. The body and its shaft stay on
        // the arrow for its next shot after a reset.
        rg2d.simulated = false;
        enabled = false;
        // The parts keep the flight line; the arrow tilts away from it where it went in.
        SetPartsAngle(flightAngle);
        gameObject.rotation = 25f;
        gameObject.SetParent(other);
        StuckIn = other;
    }

    /// <summary>Back under its launcher <paramref name="home"/>, switched off and ready to fly again
    /// (the reset of a run).</summary>
    public void Store(GameObject home)
    {
        var go = gameObject;
        go.SetActive(false);
        go.SetParent(home);
        StuckIn = null;
        SetPartsAngle(0f);
        go.rotation = 0f;
        rg2d.simulated = true;
        rg2d.velocity = Vector2.Zero;
        rg2d.angularVelocity = 0f;
        enabled = true;
    }

    void SetPartsAngle(float angle)
    {
        // By index: a foreach over the read-only list would box its enumerator on every hit.
        var parts = gameObject.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is ShapeRenderer s) s.angle = angle;
    }

    /// <summary>The arrow: a thin solid shaft with a steel head and red fletching along local x.</summary>
    public static ObjectTemplate Template(Vector2 target, float moveSpeed, short group) =>
        new DelegateTemplate("Arrow", scene =>
        {
            var go = scene.CreateObject("Arrow");
            var rb = go.AddComponent(new Rigidbody2D { isBullet = true });
            go.AddComponent(new ShapeRenderer { shape = ShapeKind.Capsule, length = 0.8f, radius = 0.03f, color = HazardLooks.Steel, outlineColor = HazardLooks.SteelDark, outlineWidth = 2f, sortingOrder = 150 });
            go.AddComponent(new ShapeRenderer { shape = ShapeKind.Polygon, points = [new(0.38f, 0.09f), new(0.58f, 0f), new(0.38f, -0.09f)], color = HazardLooks.Steel, outlineColor = HazardLooks.SteelDark, outlineWidth = 2f, sortingOrder = 151 });
            go.AddComponent(new ShapeRenderer { shape = ShapeKind.Polygon, points = [new(-0.42f, 0.1f), new(-0.26f, 0f), new(-0.42f, -0.1f), new(-0.5f, 0f)], color = HazardLooks.Fletch, outlineColor = HazardLooks.SteelDark, outlineWidth = 1.5f, sortingOrder = 151 });
            // Marked: the end areas and the rider's root sensor, which only look for the rider and the level,
            // keep no overlap tests with arrows flying through them.
            go.AddComponent(new CapsuleCollider2D { length = 0.7f, radius = 0.035f, density = 2f, collisionGroup = group, marked = true });
            go.AddComponent(new ArrowScript { rg2d = rb, target = target, moveSpeed = moveSpeed, group = group });
            return go;
        });
}
