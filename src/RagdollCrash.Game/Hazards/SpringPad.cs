using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// A spring pad on the ground: whatever comes down on its plate (a rider with all its limbs, a vehicle
/// with its parts) is thrown back up at the pad's boost, and the plate kicks up with it. Limbs of one landing arrive a few steps apart, so boosts closer
/// together than <see cref="SecondsBetweenLaunches"/> count as one launch.
/// </summary>
public sealed class SpringPad : Component, IRunParticipant
{
    /// <summary>The result's figure: launches off spring pads.</summary>
    public const string Figure = "springs";
    public const float Height = 0.45f;
    public const float SecondsBetweenLaunches = 0.3f;
    const float PlateKick = 0.18f;
    const float PlateSeconds = 0.2f;

    /// <summary>Upward speed (m/s) a body leaves the plate with at the least.</summary>
    public float boost = SpringHazard.DefaultBoost;
    public ShapeRenderer plate = null!;
    int launches;
    float sinceLaunch = SecondsBetweenLaunches;
    Vector2 plateRest;
    readonly List<Rigidbody2D> bodies = new();

    /// <summary>Launches since the last reset.</summary>
    public int Launches => launches;

    protected override void Start() => plateRest = plate.offset;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.rigidbody is not { bodyType: RigidbodyType2D.Dynamic } rb) return;
        // Only the plate throws: a body that slides into the side of the pad just meets a box.
        if (collision.GetContact(0).Y < gameObject.position.Y + Height * 0.75f) return;
        if (rb.velocity.Y >= boost) return;
        // The whole of what landed goes up, not just the foot that touched: a limb thrown alone would
        // only be pulled back by the rest of the ragdoll.
        var thing = rb.gameObject;
        while (thing.Parent is { Body: not null } up) thing = up;
        bodies.Clear();
        thing.GetComponentsInChildren(bodies);
        foreach (var b in bodies)
        {
            if (b.bodyType != RigidbodyType2D.Dynamic) continue;
            var v = b.velocity;
            if (v.Y < boost) b.velocity = new Vector2(v.X, boost);
        }
        bodies.Clear();
        if (sinceLaunch >= SecondsBetweenLaunches) launches++;
        sinceLaunch = 0f;
    }

    protected override void Update()
    {
        if (sinceLaunch >= SecondsBetweenLaunches) return;
        sinceLaunch += Clock.deltaTime;
        float kick = MathF.Max(0f, 1f - sinceLaunch / PlateSeconds);
        plate.offset = plateRest + new Vector2(0f, PlateKick * kick);
    }

    void IRunParticipant.OnRunReset()
    {
        launches = 0;
        sinceLaunch = SecondsBetweenLaunches;
        plate.offset = plateRest;
    }

    void IRunParticipant.AddFigures(HazardCounts figures) => figures.Add(Figure, launches);

    /// <summary>A pad of a map record: a dark steel base, a coil and a yellow plate, standing on
    /// <see cref="SpringHazard.at"/>.</summary>
    public static GameObject Build(Scene scene, GameObject root, SpringHazard h)
    {
        var go = scene.CreateObject("spring", root);
        go.position = HazardBuilders.V(h.at);
        float w = h.width;
        go.AddComponent(new BoxCollider2D { size = new Vector2(w, Height), offset = new Vector2(0f, Height * 0.5f), friction = 0.6f });
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(w, 0.12f), offset = new Vector2(0f, 0.06f), color = HazardLooks.SteelDark, sortingOrder = 34 });
        // The coil: three bars, alternately tilted, read as a spring at any zoom.
        for (int k = 0; k < 3; k++)
            go.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(w * 0.6f, 0.05f), offset = new Vector2(0f, 0.17f + k * 0.08f), angle = k % 2 == 0 ? 6f : -6f, color = HazardLooks.Steel, outlineColor = HazardLooks.SteelDark, outlineWidth = 1.5f, sortingOrder = 35 });
        var plate = go.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(w, 0.12f), offset = new Vector2(0f, Height - 0.06f), color = HazardLooks.CrateBand, outlineColor = HazardLooks.CrateDark, outlineWidth = 2.5f, sortingOrder = 36 });
        go.AddComponent(new SpringPad { boost = h.boost, plate = plate });
        return go;
    }
}
