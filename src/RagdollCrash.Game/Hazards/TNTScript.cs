using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// An explosive crate: a contact faster than <see cref="breakForce"/> blows it up. A crate that has
/// blown up is gone until the reset of the run, which puts every crate back where the map placed it.
/// </summary>
public sealed class TNTScript : Component, IRunParticipant
{
    /// <summary>The result's figure: crates blown up.</summary>
    public const string Figure = "crates";
    public EffectTNT effect = null!;
    /// <summary>Contact speed (m/s) above which the crate blows up; exactly this speed leaves it whole.</summary>
    public float breakForce = 5f;

    public bool Blown { get; private set; }
    Vector2 home;
    float homeAngle;

    protected override void Start()
    {
        // Loose from the crate, so that the blast outlives the crate it came from.
        effect.gameObject.SetParent(null);
        home = gameObject.position;
        homeAngle = gameObject.rotation;
    }

    /// <summary>Whole again where the map placed it, at rest, its blast gone (the reset of a run).</summary>
    public void Restore()
    {
        effect.Stop();
        Blown = false;
        var go = gameObject;
        go.position = home;
        go.rotation = homeAngle;
        if (go.Body is { } rb)
        {
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0f;
        }
        go.SetActive(true);
    }

    void IRunParticipant.OnRunReset() => Restore();
    void IRunParticipant.AddFigures(HazardCounts figures) => figures.Add(Figure, Blown ? 1 : 0);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Blown) return;
        if (collision.relativeVelocity.Length() > breakForce) playEffect();
    }

    public void playEffect()
    {
        if (Blown) return;
        Blown = true;
        var slow = SlowMotionManager.Instance;
        if (Alive(slow)) slow._SlowOnHit();
        effect.gameObject.position = gameObject.position;
        effect.Play();
        gameObject.SetActive(false);
    }

    /// <summary>A crate of a map record: a red box with yellow bands on a dynamic body, its blast inside.</summary>
    public static GameObject Build(Scene scene, GameObject root, CrateHazard h)
    {
        var go = scene.CreateObject("crate", root);
        go.position = HazardBuilders.V(h.at);
        go.AddComponent(new Rigidbody2D());
        float s = h.size;
        go.AddComponent(new BoxCollider2D { size = new Vector2(s, s), density = 0.6f, friction = 0.7f });
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(s, s), color = HazardLooks.CrateRed, outlineColor = HazardLooks.CrateDark, outlineWidth = 3f, sortingOrder = 40 });
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(s * 0.92f, s * 0.16f), color = HazardLooks.CrateBand, sortingOrder = 41 });
        go.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(s * 0.16f, s * 0.92f), color = HazardLooks.CrateDark, sortingOrder = 42 });
        var blast = EffectTNT.Make(scene, go, h.radius, h.maxRadius);
        go.AddComponent(new TNTScript { effect = blast, breakForce = h.breakForce });
        return go;
    }
}
