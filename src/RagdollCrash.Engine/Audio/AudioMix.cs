namespace RagdollCrash.Engine.Audio;

/// <summary>The player's volumes, as shares of full loudness: one for everything, one for the music
/// (sources tagged <see cref="AudioSource.MusicTag"/>) and one for every other sound.</summary>
public sealed class AudioMix
{
    public float Master { get; set; } = 1f;
    public float Music { get; set; } = 1f;
    public float Effects { get; set; } = 1f;

    public float For(bool music) => Math.Clamp(Master, 0f, 1f) * Math.Clamp(music ? Music : Effects, 0f, 1f);
}
