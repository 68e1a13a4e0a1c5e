using RagdollCrash.Game.Settings;

namespace RagdollCrash.Tests.Desktop;

/// <summary>Display settings the machine cannot honour, in a real window on the test's 1280x720 screen:
/// the window falls back, says so in the log, and opens.</summary>
public sealed partial class WindowSessionTests
{
    void SaveDisplay(Func<DisplayGroup, DisplayGroup> change)
    {
        Directory.CreateDirectory(Data);
        SettingsFile.Save(Data, SettingsFile.Contents.Defaults with { Settings = PlayerSettings.Defaults with { Display = change(PlayerSettings.Defaults.Display) } });
    }

    [Theory]
    [InlineData(3000, 2000, null, null, "window: 3000x2000 is larger than the screen (1280x720); using 1280x720", "window: 1280x720")]
    [InlineData(1600, 600, null, null, "window: 1600x600 is larger than the screen (1280x720); using 1280x600", "window: 1280x600")]
    [InlineData(800, 600, 5000, 4000, "window: the place it had (5000, 4000) is on no screen now; the system places it", "window: 800x600")]
    public async Task A_saved_size_or_place_the_screen_cannot_take_falls_back_with_a_log_line_and_the_window_opens(int width, int height, int? atX, int? atY, string fallback, string opened)
    {
        SaveDisplay(d => d with { Width = width, Height = height, X = atX, Y = atY });
        using var p = Start(dir, "--scene", "start");
        Assert.EndsWith(fallback, await LogLine(fallback));
        // The size it opened at, as the window reports it.
        Assert.EndsWith(opened, await LogLine(opened));
        await LogLine("start-up:");
        DesktopBuild.Signal(p, 15);
        await Exit(p);
    }
}
