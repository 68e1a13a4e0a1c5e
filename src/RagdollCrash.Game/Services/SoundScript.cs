using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Services;

/// <summary>
/// The game's one-shot sound effects on three sources: body hits (0), bone cracks (1), vehicle
/// breakage and the firework (2). A busy source drops a new hit, crack or breakage instead of queueing
/// it. A fourth source of our own carries the launch, hazards, buttons and the countdown tick, which
/// may ring over each other. Silent while sound effects are muted.
/// </summary>
[SceneSingleton]
public sealed class SoundScript : Component
{
    /// <summary>This scene's SoundScript, or null.</summary>
    public static SoundScript? Instance => SceneRegistry.Get<SoundScript>();

    public const string VehicleBreakClip = "vehicle_break";

    /// <summary>Light, medium and heavy thuds.</summary>
    public string[] clipBodyHit = ["hit-light", "hit", "hit-heavy"];
    public string[] clipBoneBreak = ["bone-1", "bone-2", "bone-3"];
    public string[] clipBeakVehicle = [VehicleBreakClip, "vehicle_break-2"];
    public string clipFireWork = "firework";
    public AudioSource[] ads = [];
    public AudioSource? adOther;
    bool muteSound;
    // Its own random source: which crack is heard must not move the game's own random numbers.
    readonly Random pick = new(7);

    protected override void Awake()
    {
        muteSound = PlayerPrefs.GetInt(PrefKeys.Sound) != 0;
        Debug.Log("sound: effects muted " + (muteSound ? "True" : "False"));
    }

    // A toggle in this scene (the pause panel) counts at once; without a manager the flag read at creation does.
    bool Silent => SoundMusicManager.Instance?.IsSoundMuted ?? muteSound;

    /// <summary>A limb hit; <paramref name="strength"/> 0..1 picks a light, medium or heavy thud.</summary>
    public void _PlayClipHitBody(float strength = 0.75f)
    {
        int r = strength < 0.62f ? 0 : strength < 0.86f ? 1 : 2;
        PlayOn(0, clipBodyHit[r], 0.55f + 0.45f * Math.Clamp(strength, 0f, 1f));
    }

    public void _PlayClipBoneBreak() => PlayOn(1, clipBoneBreak[pick.Next(0, 3)], 1f);

    /// <summary>The metallic crunch of a vehicle part breaking off.</summary>
    public void _playClipBreakVehicle() => PlayOn(2, clipBeakVehicle[pick.Next(0, 2)], 0.9f);

    /// <summary>The firework over the result panel; it plays over a breakage still ringing.</summary>
    public void playClip_fireWork()
    {
        if (Silent || ads.Length < 3) return;
        ads[2].PlayOneShot(clipFireWork, 0.8f);
    }

    void PlayOn(int source, string clip, float volume)
    {
        if (Silent || source >= ads.Length || ads[source].isPlaying) return;
        ads[source].PlayOneShot(clip, volume);
    }

    void Other(string clip, float volume)
    {
        if (Silent || adOther is null) return;
        adOther.PlayOneShot(clip, volume);
    }

    /// <summary>The bright chime of coins given.</summary>
    public void PlayCoin()
    {
        if (Silent) return;
        if (PlaySound.Instance is { } coin) coin.PlayCoin();
        else Other("coin", 0.8f);
    }

    /// <summary>A soft tick for each digit of the rest countdown.</summary>
    public void PlayTick() => Other("tick", 0.6f);

    /// <summary>A crate or meteor blowing up.</summary>
    public void PlayBlast() => Other("blast", 1f);

    /// <summary>An arrow leaving its launcher.</summary>
    public void PlayArrow() => Other("arrow", 0.5f);

    /// <summary>A button pressed.</summary>
    public void PlayClick() => Other("click", 0.6f);

    public void _PlayClipLaunch(float ratio)
    {
        if (ratio > 0.05f) Other("whoosh", 0.4f + 0.6f * ratio);
    }

    protected override void Update()
    {
        // Slow motion is heard as well as seen.
        float scale = Clock.timeScale;
        Scene.Audio.Pitch = BadLogic.pause || scale <= 0f ? 1f : Math.Clamp(0.55f + 0.45f * scale, 0.5f, 1f);
    }

    /// <summary>Builds the sound object of a scene: the three effect sources, the fourth for the rest,
    /// the coin source. Call before the scene's <see cref="SoundMusicManager"/> is created, so the
    /// toggles reach these sources.</summary>
    public static SoundScript Build(Scene scene, GameObject parent)
    {
        var go = scene.CreateObject("Sound", parent);
        var sources = new AudioSource[3];
        for (int i = 0; i < 3; i++) sources[i] = scene.CreateObject("source" + i, go).AddComponent(new AudioSource());
        var other = scene.CreateObject("sourceOther", go).AddComponent(new AudioSource());
        var coin = scene.CreateObject("sourceCoin", go).AddComponent(new AudioSource());
        go.AddComponent(new PlaySound { audioSource = coin });
        return go.AddComponent(new SoundScript { ads = sources, adOther = other });
    }
}
