using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Audio;

/// <summary>
/// A sound source of the scene: a clip, a volume, looping or not, and a mute flag. Music is a source
/// whose object is tagged <see cref="MusicTag"/>. Whether a one-shot still plays is worked out from the
/// clip's length on the game's real-time clock, not asked of the device, so that what the game does
/// with a busy source is the same with or without a sound card (and in a replay).
/// </summary>
public sealed class AudioSource : Component
{
    public const string MusicTag = "MUSIC";

    bool muted;
    bool held;
    int voice;
    bool paused;
    double busyUntil = double.NegativeInfinity;

    public string clip { get; set; } = "";
    public float volume { get; set; } = 1f;
    /// <summary>Plays <see cref="clip"/> over and over (music) instead of once.</summary>
    public bool loop { get; set; }

    /// <summary>A muted source goes on playing, silently.</summary>
    public bool mute
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            UpdateLoop();
        }
    }

    /// <summary>A held source is silent whatever its mute says, and plays as its mute says once let go
    /// (the replay screen holds the sounds of the scene behind it).</summary>
    public bool hold
    {
        get => held;
        set
        {
            if (held == value) return;
            held = value;
            UpdateLoop();
        }
    }

    public bool isPlaying => loop ? voice != 0 && !paused : Clock.realtimeSinceStartup < busyUntil;

    /// <summary>Starts the clip, or resumes a paused loop.</summary>
    public void Play()
    {
        if (!loop)
        {
            PlayOneShot(clip);
            return;
        }
        paused = false;
        if (voice == 0 && clip.Length > 0) voice = Scene.Audio.StartLoop(clip, Loudness());
        UpdateLoop();
    }

    public void Pause()
    {
        if (!loop) return;
        paused = true;
        UpdateLoop();
    }

    public void Stop()
    {
        if (voice != 0) Scene.Audio.StopLoop(voice);
        voice = 0;
        paused = false;
        busyUntil = double.NegativeInfinity;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays; the source counts as
    /// playing until it ends.</summary>
    public void PlayOneShot(string oneShot, float volumeScale = 1f)
    {
        float length = ClipSynth.LengthSeconds(oneShot);
        if (length <= 0f) return;
        float pitch = Math.Clamp(Scene.Audio.Pitch, 0.25f, 4f);
        busyUntil = Math.Max(busyUntil, Clock.realtimeSinceStartup + length / pitch);
        float loudness = volume * volumeScale * Mix();
        if (!muted && !held) Scene.Audio.PlayOneShot(oneShot, loudness);
    }

    float Mix() => Scene.Host.Mix.For(gameObject.tag == MusicTag);

    float Loudness() => muted || held ? 0f : volume * Mix();

    /// <summary>Takes up the host's volumes now (a running loop does not look at them by itself).</summary>
    public void ApplyMix() => UpdateLoop();

    void UpdateLoop()
    {
        if (voice != 0) Scene.Audio.SetLoop(voice, Loudness(), paused);
    }

    protected internal override void Update()
    {
        if (voice != 0 && !paused) Scene.Audio.KeepPlaying(voice);
    }

    protected internal override void OnDestroy() => Stop();
}
