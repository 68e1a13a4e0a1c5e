namespace RagdollCrash.Engine.Audio;

/// <summary>Plays the game's synthesised clips. Without a sound device every call does nothing.</summary>
public interface IAudioPlayer
{
    void PlayOneShot(string clip, float volume = 1f);
    /// <summary>Pitch of every sound (slow motion lowers it).</summary>
    float Pitch { get; set; }
    bool Muted { get; set; }
}

public sealed class SilentAudio : IAudioPlayer
{
    public void PlayOneShot(string clip, float volume = 1f) { LastClip = clip; Played++; }
    public float Pitch { get; set; } = 1f;
    public bool Muted { get; set; }
    /// <summary>The last clip asked for, for tests.</summary>
    public string? LastClip { get; private set; }
    public int Played { get; private set; }
}
