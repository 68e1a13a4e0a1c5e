using RagdollCrash.Engine;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Game.Settings;

/// <summary>
/// The settings of this launch, held by the host: read from the data folder when the game starts (the
/// folder's lock already held by the progress), changed by the panel, written back when the panel
/// closes and when the game ends. Whoever applies a setting compares <see cref="Version"/> with the one
/// it applied last.
/// </summary>
public sealed class SettingsState
{
    readonly GameHost host;
    SettingsFile.Contents contents;
    int savedVersion;

    SettingsState(GameHost host, string? folder, SettingsFile.Contents contents)
    {
        this.host = host;
        Folder = folder;
        this.contents = contents;
        AtLaunch = contents.Settings;
        ApplyToHost();
    }

    /// <summary>The data folder's settings (in memory only without a folder, starting from <paramref name="start"/>),
    /// applied to the host's volumes and menus.</summary>
    public static SettingsState Open(GameHost host, string? folder, PlayerSettings? start = null) =>
        new(host, folder, folder is null ? SettingsFile.Contents.Defaults with { Settings = start ?? PlayerSettings.Defaults } : SettingsFile.Load(folder));

    /// <summary>The host's settings; the defaults for a host set up without them.</summary>
    public static PlayerSettings Of(GameHost? host) => host?.GetService<SettingsState>()?.Current ?? PlayerSettings.Defaults;

    public string? Folder { get; }
    public PlayerSettings Current => contents.Settings;
    /// <summary>The settings the launch started with (the window is made with its multisampling).</summary>
    public PlayerSettings AtLaunch { get; }
    /// <summary>One more at every change.</summary>
    public int Version { get; private set; }

    public void Set(PlayerSettings settings)
    {
        if (settings == contents.Settings) return;
        contents = contents with { Settings = settings };
        Version++;
        ApplyToHost();
    }

    /// <summary>What the host itself holds: the volumes (sources take them up at their next sound; the
    /// scene's sound manager passes them to the running music) and the size of menus and text.</summary>
    void ApplyToHost()
    {
        var s = contents.Settings;
        host.Mix.Master = s.Sound.Master / 100f;
        host.Mix.Music = s.Sound.Music / 100f;
        host.Mix.Effects = s.Sound.Effects / 100f;
        host.UiScale = s.Display.UiScale / 100f;
        host.TextScale = s.Comfort.BiggerText ? BiggerText : 1f;
    }

    /// <summary>How much larger the bigger text is asked for (each text still fits its box).</summary>
    public const float BiggerText = 1.25f;

    /// <summary>Writes the settings when they changed since the last write; false (logged) when that failed.</summary>
    public bool Save()
    {
        if (Folder is null || savedVersion == Version) return true;
        try
        {
            contents = SettingsFile.Save(Folder, contents);
            savedVersion = Version;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"settings: could not save {SettingsFile.PathIn(Folder)}: {e.Message}; the settings are kept for this launch only");
            return false;
        }
    }
}
