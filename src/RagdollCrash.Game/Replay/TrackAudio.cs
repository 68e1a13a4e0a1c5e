using RagdollCrash.Engine.Audio;

namespace RagdollCrash.Game.Replay;

/// <summary>The sound device of the host that plays a run for its track: silent, it keeps each one-shot
/// with the frame it was asked for on, so the replay plays it when it reaches that frame.</summary>
internal sealed class TrackAudio : IAudioPlayer
{
    readonly List<ReplaySound> sounds = new();

    public int Frame { get; set; }
    public float Pitch { get; set; } = 1f;
    public bool Muted { get; set; }
    public IReadOnlyList<ReplaySound> Sounds => sounds;

    public void PlayOneShot(string clip, float volume = 1f)
    {
        if (!Muted) sounds.Add(new ReplaySound(Frame, clip, volume, Pitch));
    }
}
