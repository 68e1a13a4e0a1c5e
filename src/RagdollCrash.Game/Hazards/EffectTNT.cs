using System.Numerics;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// A blast: sparks and smoke, a bang, and a solid circle that grows by 0.1 m every physics step up to
/// <see cref="maxRadius"/>, shoving aside whatever it meets; the blast goes 5 s of real time after it
/// went off. It is made once with its crate or meteor and switched off when it goes, so a blast costs
/// no new objects (a meteor copy plays its own blast again after a reset).
/// </summary>
public sealed class EffectTNT : Component
{
    public const float GrowthPerStep = 0.1f;
    public const double LifetimeSeconds = 5.0;

    public ParticleBurst parS = HazardLooks.Sparks;
    /// <summary>The blast area, on its own object so that switching that object off switches the area off.</summary>
    public CircleCollider2D circleCollider2D = null!;
    public float maxRadius = 3f;
    /// <summary>The area's radius when the blast goes off.</summary>
    public float startRadius = 0.5f;
    bool playing;
    ShapeRenderer? look;
    // Real time at which the blast goes; 0 while it is not out.
    double goAt;

    /// <summary>The area is growing.</summary>
    public bool IsPlaying => playing;
    public bool AreaOn => circleCollider2D.gameObject.activeSelf;
    /// <summary>Gone off and not gone yet (its 5 s of real time are running).</summary>
    public bool IsOut => goAt > 0.0;

    protected override void Awake()
    {
        look = circleCollider2D.GetComponent<ShapeRenderer>();
        circleCollider2D.gameObject.SetActive(false);
    }

    public void Play()
    {
        gameObject.SetActive(true);
        var at = gameObject.position;
        Scene.Particles.Emit(at, parS, Scene.Random);
        Scene.Particles.Emit(at, HazardLooks.Smoke, Scene.Random);
        SoundScript.Instance?.PlayBlast();
        playing = true;
        var area = circleCollider2D.gameObject;
        // The area's own body keeps its place while a falling meteor carries the blast along.
        area.position = at;
        SetRadius(startRadius);
        area.SetActive(true);
        goAt = Clock.realtimeSinceStartup + LifetimeSeconds;
    }

    protected override void Update()
    {
        if (goAt <= 0.0 || Clock.realtimeSinceStartup < goAt) return;
        Stop();
    }

    /// <summary>The blast is gone: its area off and the object switched off (also the reset of a run,
    /// which takes back a blast still out).</summary>
    public void Stop()
    {
        goAt = 0.0;
        playing = false;
        circleCollider2D.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        var area = circleCollider2D.gameObject;
        if (playing)
        {
            if (circleCollider2D.radius < maxRadius) SetRadius(circleCollider2D.radius + GrowthPerStep);
            else
            {
                area.SetActive(false);
                playing = false;
            }
        }
        else if (area.activeSelf) area.SetActive(false);
    }

    void SetRadius(float r)
    {
        circleCollider2D.radius = r;
        if (look is not null) look.radius = r;
    }

    /// <summary>An idle blast under <paramref name="parent"/>: the object that plays it and, as its child,
    /// the area on a kinematic body (a kinematic body pushes dynamic ones and is pushed by nothing).</summary>
    public static EffectTNT Make(Scene scene, GameObject parent, float radius, float maxRadius)
    {
        var go = scene.CreateObject("blast", parent);
        var area = scene.CreateObject("blast area", go);
        area.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Kinematic });
        var circle = area.AddComponent(new CircleCollider2D { radius = radius, friction = 0.2f, marked = true });
        area.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = radius, color = HazardLooks.BlastFill, outlineColor = HazardLooks.BlastRim, outlineWidth = 3f, sortingOrder = 140 });
        return go.AddComponent(new EffectTNT { circleCollider2D = circle, startRadius = radius, maxRadius = maxRadius });
    }
}
