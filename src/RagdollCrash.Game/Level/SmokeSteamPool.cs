using System.Numerics;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Level;

/// <summary>The scene's smoke puffs, made once with the first vehicle and shared by every wheel; a
/// puff asked for when all are showing is dropped.</summary>
[SceneSingleton]
public sealed class SmokeSteamPool : Component
{
    /// <summary>Whitish-grey puffs that grow, drift up and back, and fade: steam more than soot, so they
    /// stay behind the rider in the picture.</summary>
    public static readonly ParticleBurst Smoke = new(ParticleLook.Puff, 2, new Color32(232, 230, 226, 190), 1.4f, 0.8f, 0.22f, 0.85f, -0.8f, MathF.PI * 0.45f, new Vector2(-1f, 0.7f));
    public const int PoolSize = 64;

    public CreateObjectPooling Puffs = null!;
    // Its own numbers, so smoke takes none from the scene's (rewards are drawn from those).
    internal readonly Random random = new(0x5340);

    /// <summary>The scene's pool, made on first use.</summary>
    public static SmokeSteamPool Of(Scene scene)
    {
        var pool = scene.GetRegistered<SmokeSteamPool>();
        if (pool is not null) return pool;
        var go = scene.CreateObject("smoke pool");
        pool = go.AddComponent(new SmokeSteamPool());
        scene.Awaken(go);
        return pool;
    }

    protected override void Awake()
    {
        var go = Scene.CreateObject("smoke puffs", gameObject);
        Puffs = go.AddComponent(new CreateObjectPooling { pref = HitControl.Template("Smoke", Smoke, random), maxnumOb = PoolSize });
        Scene.Awaken(go);
    }
}
