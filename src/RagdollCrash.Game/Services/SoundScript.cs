using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Services;

/// <summary>The game's sound effects, played through the host's audio.</summary>
[SceneSingleton]
public sealed class SoundScript : Component
{
    /// <summary>This scene's SoundScript, or null.</summary>
    public static SoundScript? Instance => SceneRegistry.Get<SoundScript>();


    public void _PlayClipHitBody() => Scene.Audio.PlayOneShot("hit");

    public void _PlayClipBoneBreak() => Scene.Audio.PlayOneShot("bone");

    /// <summary>The metallic crunch of a vehicle part breaking off.</summary>
    public void _playClipBreakVehicle() => Scene.Audio.PlayOneShot(VehicleBreakClip, 0.9f);

    public const string VehicleBreakClip = "vehicle_break";

    /// <summary>The bright chime of coins given.</summary>
    public void PlayCoin() => Scene.Audio.PlayOneShot("coin", 0.8f);

    /// <summary>A soft tick for each digit of the rest countdown.</summary>
    public void PlayTick() => Scene.Audio.PlayOneShot("tick", 0.6f);

    /// <summary>The firework over the result panel.</summary>
    public void playClip_fireWork() => Scene.Audio.PlayOneShot("firework", 0.8f);

    /// <summary>A crate or meteor blowing up.</summary>
    public void PlayBlast() => Scene.Audio.PlayOneShot("blast");

    /// <summary>An arrow leaving its launcher.</summary>
    public void PlayArrow() => Scene.Audio.PlayOneShot("arrow", 0.5f);

    /// <summary>A button pressed.</summary>
    public void PlayClick() => Scene.Audio.PlayOneShot("click", 0.6f);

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
