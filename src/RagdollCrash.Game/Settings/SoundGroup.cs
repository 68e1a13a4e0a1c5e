namespace RagdollCrash.Game.Settings;

/// <summary>Volumes in per cent. The two mute toggles stay in the progress ("MUSIC", "SOUND").</summary>
public sealed record SoundGroup
{
    public int Master { get; init; } = 100;
    public int Music { get; init; } = 100;
    public int Effects { get; init; } = 100;
}
