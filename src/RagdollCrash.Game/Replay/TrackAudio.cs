using RagdollCrash.Engine.Audio;

namespace RagdollCrash.Game.Replay;

/// <summary>The sound device of the host that plays a run for its track: silent, it keeps each one-shot
/// with the frame it was asked for on, so the replay plays it when it reaches that frame, and each change
/// of a looping sound (the music aside: the replay is heard over the game's own).</summary>
internal sealed class TrackAudio : IAudioPlayer
{
    readonly List<ReplaySound> sounds = new();
    readonly List<ReplayLoopChange> loops = new();
    readonly Dictionary<int, string> clips = new();
    int nextVoice = 1;

    public int Frame { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool Muted { get; set; }
    public IReadOnlyList<ReplaySound> Sounds => sounds;
    public IReadOnlyList<ReplayLoopChange> Loops => loops;

    public void PlayOneShot(string clip, float volume = 1f)
    {
        if (!Muted) sounds.Add(new ReplaySound(Frame, clip, volume, Pitch));
    }

    public int StartLoop(string clip, float volume)
    {
        if (clip is ClipSynth.MusicStart or ClipSynth.MusicGame) return 0;
        int voice = nextVoice++;
        clips[voice] = clip;
        Change(voice, volume);
        return voice;
    }

    public void SetLoop(int voice, float volume, bool paused) => Change(voice, paused ? 0f : volume);

    public void StopLoop(int voice)
    {
        Change(voice, 0f);
        clips.Remove(voice);
    }

    void Change(int voice, float volume)
    {
        if (!clips.TryGetValue(voice, out var clip)) return;
        volume = Muted ? 0f : volume;
        // A change on the frame of the last one replaces it.
        if (loops.Count > 0 && loops[^1] is { } last && last.Voice == voice && last.Frame == Frame) loops[^1] = last with { Volume = volume };
        else loops.Add(new ReplayLoopChange(Frame, voice, clip, volume));
    }
}
