using System.Numerics;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Vehicles;

/// <summary>The scene's gear bursts where a vehicle part breaks off, from a small fixed pool of
/// grey cogs (with a puff of grey grit) made once with the scene.</summary>
[SceneSingleton]
public sealed class GearEffectMan : Component
{
    public static GearEffectMan? Instance => SceneRegistry.Get<GearEffectMan>();

    public const int PoolSize = 4;
    /// <summary>The pool behind <see cref="play"/>.</summary>
    public CreateObjectPooling Ob = null!;

    /// <summary>Bursts shown so far (what the player saw, for tests).</summary>
    public int Played { get; private set; }

    protected override void Awake()
    {
        var go = Scene.CreateObject("gears pool", gameObject);
        Ob = go.AddComponent(new CreateObjectPooling
        {
            pref = new DelegateTemplate("gears", scene =>
            {
                var burst = scene.CreateObject("gears");
                burst.AddComponent(new GearBurst());
                return burst;
            }),
            maxnumOb = PoolSize,
        });
        // Wakes the new pool object here instead of leaving it for later, so that the pool is set
        // up before play is called on it.
        Scene.Awaken(go);
    }

    public void play(Vector2 position)
    {
        // Counts only the bursts the pool reports as shown.
        if (Ob._ChooseEffect(position)) Played++;
    }
}
