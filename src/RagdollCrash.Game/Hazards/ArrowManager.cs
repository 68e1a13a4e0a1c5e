using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// A launcher that fires an arrow every 0.25 s of game time while a run is under way, 100 at most
/// until the next reset, each from its own x at a random whole-metre height.
/// </summary>
[SceneSingleton]
public sealed class ArrowManager : Component, IRunParticipant
{
    /// <summary>This scene's arrow launcher, or null when the map has none.</summary>
    public static ArrowManager? Instance => SceneRegistry.Get<ArrowManager>();

    /// <summary>The result's figure: arrows fired.</summary>
    public const string Figure = "arrows";
    public const int MaxArrows = 100;
    public const float SecondsBetweenShots = 0.25f;

    public ObjectTemplate go_Arrow = null!;
    /// <summary>Lowest and highest start height of a shot, whole metres, both included.</summary>
    public int yMin = -50, yMax = 19;
    float timer;
    Vector2 posStart;
    int count;
    readonly GameObject?[] arrows = new GameObject?[MaxArrows];
    // Every arrow of the launcher, made with the scene and switched off until it is shot.
    readonly ArrowScript?[] pool = new ArrowScript?[MaxArrows];

    /// <summary>Arrows fired since the last reset.</summary>
    public int Fired => count;
    /// <summary>The fired arrows in firing order (slots past <see cref="Fired"/> are empty).</summary>
    public IReadOnlyList<GameObject?> Arrows => arrows;

    protected override void Start()
    {
        posStart = gameObject.position;
        count = 0;
        Array.Clear(arrows);
        for (int i = 0; i < pool.Length; i++) pool[i] = MakeArrow();
        playerLayer = Scene.Layers.NameToLayer(GameLayers.Player);
        foreach (var root in Scene.RootObjects) MakeRoomForArrows(root);
    }

    int playerLayer;
    GameObject? roomyRider;

    /// <summary>Every arrow of a run may stick in one platform or limb: they get room for all of them
    /// before the launch, so that a crash among arrows grows no list of children.</summary>
    void MakeRoomForArrows(GameObject go)
    {
        if (go.tag == GameTags.Platform || go.layer == playerLayer) go.ReserveChildren(MaxArrows);
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) MakeRoomForArrows(children[i]);
    }

    ArrowScript MakeArrow()
    {
        var go = Scene.Instantiate(go_Arrow);
        go.SetActive(false);
        // Kept under the launcher, not among the scene's roots: a hundred more roots would only be walked.
        go.SetParent(gameObject);
        return go.GetComponent<ArrowScript>()!;
    }

    protected override void Update()
    {
        if (!BadLogic.playing)
        {
            // A reset builds a new rider; its limbs get their room while it waits for the launch.
            var rider = PlayerControlManager.Instance?.CurrentRider?.gameObject;
            if (rider is not null && rider != roomyRider)
            {
                roomyRider = rider;
                MakeRoomForArrows(rider);
            }
            return;
        }
        if (count >= MaxArrows) return;
        timer += Clock.deltaTime;
        if (timer < SecondsBetweenShots) return;
        timer = 0f;
        ShotArrow();
    }

    public void ShotArrow()
    {
        if (count >= MaxArrows) return;
        int y = Scene.Random.Next(yMin, yMax + 1);
        var script = pool[count];
        // An arrow goes with whatever it was stuck in when that leaves the scene before a reset.
        if (script is null || !Alive(script.gameObject)) pool[count] = script = MakeArrow();
        var arrow = script.gameObject;
        arrow.position = new Vector2(posStart.X, y);
        script.Aim();
        arrow.SetActive(true);
        arrows[count] = arrow;
        count += 1;
        SoundScript.Instance?.PlayArrow();
    }

    /// <summary>The reset of a run: every fired arrow goes back to the launcher, switched off, and the
    /// count starts again.</summary>
    public void RessetArrow()
    {
        for (int i = 0; i < arrows.Length; i++)
        {
            if (Alive(arrows[i])) pool[i]?.Store(gameObject);
            arrows[i] = null;
        }
        count = 0;
        timer = 0f;
    }

    // The meteors' reset comes first, then the arrows', as the reset has always gone.
    int IRunParticipant.ResetTurn => -1;
    void IRunParticipant.OnRunReset() => RessetArrow();
    void IRunParticipant.AddFigures(HazardCounts figures) => figures.Add(Figure, count);

    /// <summary>The launcher of an arrows record, with its arrow template.</summary>
    public static GameObject Build(Scene scene, GameObject root, ArrowsHazard h)
    {
        var go = scene.CreateObject("arrows", root);
        go.position = HazardBuilders.V(h.at);
        // A dark slot in the wall the arrows come from, so the player can see where they start.
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(0.5f, 1.4f), color = HazardLooks.SteelDark, outlineColor = new Color32(20, 22, 26), outlineWidth = 2f, sortingOrder = 30 });
        // Arrows of one launcher never meet each other: they converge on one target.
        short group = scene.Physics.NewCollisionGroup();
        var template = ArrowScript.Template(HazardBuilders.V(h.target), h.moveSpeed, group);
        go.AddComponent(new ArrowManager { go_Arrow = template, yMin = h.yMin, yMax = h.yMax });
        return go;
    }
}
