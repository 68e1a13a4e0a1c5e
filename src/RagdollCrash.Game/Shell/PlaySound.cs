using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>The coin sound, on a source of its own so it rings over the other effects.</summary>
[SceneSingleton]
public sealed class PlaySound : Component
{
    public static PlaySound? Instance => SceneRegistry.Get<PlaySound>();

    public AudioSource audioSource = null!;
    public string coin = "coin";

    public void PlayCoin() => audioSource.PlayOneShot(coin);
}
