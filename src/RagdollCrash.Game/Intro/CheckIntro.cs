using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Intro;

/// <summary>The area where the intro's crash happens: the first thing of the crash to enter it sets off
/// the burst and the near-freeze. Objects on the "Default" layer (scenery) do not count.</summary>
public sealed class CheckIntro : Component
{
    /// <summary>The burst, played where the first object came in.</summary>
    public ParticleBurst pars;
    bool play;

    public bool Played => play;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.gameObject.layer == Scene.Layers.NameToLayer("Default")) return;
        if (!play)
        {
            play = true;
            Scene.Particles.Emit(other.gameObject.position, pars, Scene.Random);
        }
        SlowMotionIntro.Instance?.startSlow();
    }
}
