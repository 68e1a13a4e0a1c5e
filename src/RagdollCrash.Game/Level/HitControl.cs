using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Level;

/// <summary>
/// A pooled particle effect: plays its burst into the scene's particles where its object is switched
/// on, and switches the object off again (back to its pool) once the last particle can have gone;
/// switched off, it puts out its particles.
/// </summary>
public sealed class HitControl : Component
{
    public ParticleBurst pars;
    /// <summary>Numbers of its own for the burst; null draws from the scene's.</summary>
    public Random? random;
    float left;
    int burst;

    protected override void OnEnable()
    {
        burst = Scene.Particles.Emit(gameObject.position, pars, random ?? Scene.Random);
        left = ParticleSystem2D.LongestLife(pars);
    }

    // Switched off early (a reset, the pool taking it back): its particles go with it, or they would
    // hang on where the effect no longer is.
    protected override void OnDisable()
    {
        Scene.Particles.Clear(burst);
        burst = 0;
    }

    protected override void Update()
    {
        left -= Clock.deltaTime;
        if (left <= 0f) gameObject.SetActive(false);
    }

    /// <summary>A template of one particle effect, for a pool.</summary>
    public static ObjectTemplate Template(string name, ParticleBurst burst, Random? random = null) =>
        new DelegateTemplate(name, scene =>
        {
            var go = scene.CreateObject(name);
            go.AddComponent(new HitControl { pars = burst, random = random });
            return go;
        });
}
