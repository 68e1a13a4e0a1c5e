namespace RagdollCrash.Game.Settings;

public sealed record ComfortGroup
{
    /// <summary>Off shows a bone break's slow motion at normal speed; the run plays the same either way.</summary>
    public bool SlowMotion { get; init; } = true;
    public DamagePalette DamagePalette { get; init; } = DamagePalette.Red;
    public bool BiggerText { get; init; }
}
