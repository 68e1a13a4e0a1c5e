using System.Numerics;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Level;

/// <summary>Dust puffs and blood drops at world positions, each from its own fixed pool of effects.</summary>
[SceneSingleton]
public sealed class DustManager : Component
{
    /// <summary>This scene's DustManager, or null.</summary>
    public static DustManager? Instance => SceneRegistry.Get<DustManager>();

    public static readonly ParticleBurst Dust = new(ParticleLook.Puff, 6, new Color32(190, 180, 165, 200), 1.6f, 0.7f, 0.12f, 0.45f, -0.3f);
    public static readonly ParticleBurst Blood = new(ParticleLook.Drop, 10, new Color32(196, 24, 32), 4.5f, 0.8f, 0.05f, 0.03f, 9.81f);
    /// <summary>Copies per pool: a crash puffs a few limbs at once, each for under a second.</summary>
    public int poolSize = 16;

    public CreateObjectPooling obs = null!;
    public CreateObjectPooling Bloods = null!;

    protected override void Awake()
    {
        obs = MakePool("dust pool", HitControl.Template("Dust", Dust));
        Bloods = MakePool("blood pool", HitControl.Template("Blood", Blood));
    }

    CreateObjectPooling MakePool(string name, ObjectTemplate pref)
    {
        var go = Scene.CreateObject(name, gameObject);
        var pool = go.AddComponent(new CreateObjectPooling { pref = pref, maxnumOb = poolSize });
        Scene.Awaken(go);
        return pool;
    }

    public void play(Vector2 position) => obs._ChooseEffect(position);

    public void playBlood(Vector2 position) => Bloods._ChooseEffect(position);
}
