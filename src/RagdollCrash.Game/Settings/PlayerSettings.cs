namespace RagdollCrash.Game.Settings;

/// <summary>
/// What the player chose in the settings panel, kept in <c>settings.json</c> in the data folder beside
/// the progress, in groups: the window, the sound's volumes, the camera and the comfort options. The
/// defaults are the game as it plays without a settings file.
/// </summary>
public sealed record PlayerSettings
{
    public DisplayGroup Display { get; init; } = new();
    public SoundGroup Sound { get; init; } = new();
    public CameraGroup Camera { get; init; } = new();
    public ComfortGroup Comfort { get; init; } = new();

    public static PlayerSettings Defaults { get; } = new();
}
