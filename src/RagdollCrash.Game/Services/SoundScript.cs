using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Services;

/// <summary>The game's sound effects, played through the host's audio.</summary>
public sealed class SoundScript : Component
{
    public static SoundScript? Instance;

    protected override void Awake() => Instance = this;

    public void _PlayClipHitBody() => Scene.Audio.PlayOneShot("hit");

    public void _PlayClipBoneBreak() => Scene.Audio.PlayOneShot("bone");

    public void _PlayClipLaunch(float ratio)
    {
        if (ratio > 0.05f) Scene.Audio.PlayOneShot("whoosh", 0.4f + 0.6f * ratio);
    }

    protected override void Update()
    {
        // Slow motion is heard as well as seen.
        float scale = Clock.timeScale;
        Scene.Audio.Pitch = BadLogic.pause || scale <= 0f ? 1f : Math.Clamp(0.55f + 0.45f * scale, 0.5f, 1f);
    }
}
