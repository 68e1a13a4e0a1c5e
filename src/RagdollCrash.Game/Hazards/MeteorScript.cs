using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// Meteors dropped during a run, one every <see cref="secondsDrop"/> of game time from a random drop
/// point, out of a set of <see cref="number"/> made with the scene and put back at every reset: once each
/// copy has fallen, no more drop until the next reset.
/// </summary>
[SceneSingleton]
public sealed class MeteorScript : Component, IRunParticipant
{
    /// <summary>This scene's meteor dropper, or null when the map has none.</summary>
    public static MeteorScript? Instance => SceneRegistry.Get<MeteorScript>();

    /// <summary>The result's figure: meteors dropped.</summary>
    public const string Figure = "meteors";
    public Vector2[] pointSpawn = [];
    public ObjectTemplate meteo = null!;
    public int number = 3;
    public float secondsDrop = 2f;
    GameObject?[] metes = [];
    MeteoChil?[] copies = [];
    float timer;
    int dropped;

    /// <summary>Meteors dropped since the last reset.</summary>
    public int Dropped => dropped;
    public IReadOnlyList<GameObject?> Metes => metes;

    protected override void Start() => _Start();

    /// <summary>The set of meteors, all waiting (switched off): made the first time, put back after.</summary>
    public void _Start()
    {
        int n = Math.Max(0, number);
        if (metes.Length != n)
        {
            metes = new GameObject?[n];
            copies = new MeteoChil?[n];
        }
        for (int i = 0; i < n; i++)
        {
            if (copies[i] is not { } c || !Alive(c.gameObject))
            {
                var m = Scene.Instantiate(meteo);
                m.SetActive(false);
                m.SetParent(gameObject);
                copies[i] = c = m.GetComponent<MeteoChil>()!;
            }
            c.Rearm(gameObject);
            metes[i] = c.gameObject;
        }
        dropped = 0;
        // The next run's first drop comes a whole interval after its launch.
        timer = 0f;
    }

    /// <summary>Every meteor copy leaves the run, switched off (a blast already set off plays on).</summary>
    public void RemoveMetes()
    {
        for (int i = 0; i < copies.Length; i++)
            if (copies[i] is { } c && Alive(c.gameObject)) c.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!BadLogic.playing) return;
        timer += Clock.deltaTime;
        if (timer < secondsDrop) return;
        timer = 0f;
        _DropMeteo();
    }

    public void _DropMeteo()
    {
        if (pointSpawn.Length == 0) return;
        int k = Scene.Random.Next(0, pointSpawn.Length);
        for (int i = 0; i < copies.Length; i++)
        {
            var c = copies[i];
            if (c is null || c.Spent || !Alive(c.gameObject) || c.gameObject.activeSelf) continue;
            var m = c.gameObject;
            m.position = pointSpawn[k];
            m.SetActive(true);
            dropped++;
            return;
        }
    }

    int IRunParticipant.ResetTurn => -2;

    void IRunParticipant.OnRunReset()
    {
        RemoveMetes();
        _Start();
    }

    void IRunParticipant.AddFigures(HazardCounts figures) => figures.Add(Figure, dropped);

    /// <summary>The dropper of a meteors record, with its meteor template: a glowing rock on a dynamic
    /// body that blows up at its first contact.</summary>
    public static GameObject Build(Scene scene, GameObject root, MeteorsHazard h)
    {
        var go = scene.CreateObject("meteors", root);
        var points = new Vector2[h.points.Count];
        for (int i = 0; i < points.Length; i++) points[i] = HazardBuilders.V(h.points[i]);
        float size = h.size;
        var template = new DelegateTemplate("Meteor", s =>
        {
            var m = s.CreateObject("Meteor");
            m.AddComponent(new Rigidbody2D { isBullet = true });
            m.AddComponent(new CircleCollider2D { radius = size, density = 3f, marked = true });
            m.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = size * 1.45f, color = HazardLooks.MeteorGlow, sortingOrder = 44 });
            m.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = size, color = HazardLooks.MeteorCore, outlineColor = HazardLooks.MeteorRim, outlineWidth = 3f, sortingOrder = 45 });
            m.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = size * 0.35f, offset = new Vector2(-size * 0.3f, size * 0.25f), color = new Color32(255, 236, 170), sortingOrder = 46 });
            var tnt = EffectTNT.Make(s, m, h.radius, h.maxRadius);
            m.AddComponent(new MeteoChil { tnt = tnt });
            return m;
        });
        go.AddComponent(new MeteorScript { pointSpawn = points, meteo = template, number = h.number, secondsDrop = h.secondsDrop });
        return go;
    }
}
