namespace RagdollCrash.Engine.Audio;

/// <summary>Plays the game's synthesised clips. Without a sound device every call does nothing.</summary>
public interface IAudioPlayer
{
    void PlayOneShot(string clip, float volume = 1f);
    /// <summary>Pitch of every one-shot sound (slow motion lowers it).</summary>
    float Pitch { get; set; }
    bool Muted { get; set; }

    /// <summary>Starts <paramref name="clip"/> looping (music); a voice number for the calls below, 0 when it cannot play.</summary>
    int StartLoop(string clip, float volume) => 0;

    /// <summary>The loop's volume (0 while its source is muted) and whether it is paused.</summary>
    void SetLoop(int voice, float volume, bool paused) { }

    void StopLoop(int voice) { }

    /// <summary>The loop's pitch (1 as recorded; a replay plays its loops at its own speed).</summary>
    void SetLoopPitch(int voice, float pitch) { }

    /// <summary>Called every frame while a loop runs, so a streamed loop never runs dry.</summary>
    void KeepPlaying(int voice) { }
}

public sealed class SilentAudio : IAudioPlayer
{
    readonly Dictionary<int, Loop> loops = new();
    int nextVoice = 1;

    public void PlayOneShot(string clip, float volume = 1f) { LastClip = clip; Played++; }
    public float Pitch { get; set; } = 1f;
    public bool Muted { get; set; }
    /// <summary>The last clip asked for, for tests.</summary>
    public string? LastClip { get; private set; }
    public int Played { get; private set; }

    /// <summary>A loop as the device would play it.</summary>
    public sealed record Loop(string Clip, float Volume, bool Paused, float Pitch = 1f)
    {
        public bool Audible => !Paused && Volume > 0f;
    }

    /// <summary>The loops running now, for tests.</summary>
    public IReadOnlyCollection<Loop> Loops => loops.Values;

    public int StartLoop(string clip, float volume)
    {
        loops[nextVoice] = new Loop(clip, volume, false);
        return nextVoice++;
    }

    public void SetLoop(int voice, float volume, bool paused)
    {
        if (loops.TryGetValue(voice, out var l)) loops[voice] = l with { Volume = volume, Paused = paused };
    }

    public void StopLoop(int voice) => loops.Remove(voice);

    public void SetLoopPitch(int voice, float pitch)
    {
        if (loops.TryGetValue(voice, out var l)) loops[voice] = l with { Pitch = pitch };
    }
}
