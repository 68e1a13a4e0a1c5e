using System.Numerics;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Level;

/// <summary>Dust puffs and blood drops at world positions, from the scene's fixed particle pool.</summary>
[SceneSingleton]
public sealed class DustManager : Component
{
    /// <summary>This scene's DustManager, or null.</summary>
    public static DustManager? Instance => SceneRegistry.Get<DustManager>();

    public ParticleBurst dust = new(ParticleLook.Puff, 6, new Color32(190, 180, 165, 200), 1.6f, 0.7f, 0.12f, 0.45f, -0.3f);
    public ParticleBurst blood = new(ParticleLook.Drop, 10, new Color32(196, 24, 32), 4.5f, 0.8f, 0.05f, 0.03f, 9.81f);


    public void play(Vector2 position) => Scene.Particles.Emit(position, dust, Scene.Random);

    public void playBlood(Vector2 position) => Scene.Particles.Emit(position, blood, Scene.Random);
}
