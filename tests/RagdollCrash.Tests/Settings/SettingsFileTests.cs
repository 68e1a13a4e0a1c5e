/*
 * Checks how settings survive between launches by putting a file, or a directory, in a temp
 * folder, starting the real game on it and looking at the settings state, the log and what is left
 * on disk. Launch is the common path: it ends the running host and starts another on the same
 * folder, so a second call reads what the first one saved. Damage to the whole file leads to the
 * defaults and a copy set aside, while a single bad value costs only itself and leaves the file in
 * place.
 */
using System.Text.Json;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Settings;
using RagdollCrash.Tests.Prefs;

namespace RagdollCrash.Tests.Settings;

/// <summary><c>settings.json</c> in the data folder, through real launches of the game on a temp folder.</summary>
public sealed class SettingsFileTests : IDisposable
{
    readonly TempFolder tmp = new();
    GameHost? host;

    public void Dispose()
    {
        host?.Shutdown();
        tmp.Dispose();
    }

    string SettingsPath => SettingsFile.PathIn(tmp.Path);

    /// <summary>
    /// The returned state belongs to the new host. One from an earlier call goes with a host that
    /// has been shut down, so take the state afresh after each launch.
    /// </summary>
    SettingsState Launch(LevelLogTap? log = null)
    {
        host?.Shutdown();
        host = RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path, Audio = new SilentAudio(), FirstScene = GameScenes.Start, Log = log?.Log });
        host.Step(1);
        return host.GetService<SettingsState>()!;
    }

    /// <summary>
    /// PlayerSettings and its groups compare by value here, so one Assert.Equal covers the whole
    /// round trip. The negative X takes a signed window position through the file too.
    /// </summary>
    static readonly PlayerSettings Changed = PlayerSettings.Defaults with
    {
        Display = new DisplayGroup { Mode = WindowMode.Borderless, Width = 1600, Height = 900, X = -1920, Y = 40, Vsync = false, FrameCap = 0, Multisampling = Multisampling.X4, UiScale = 70 },
        Sound = new SoundGroup { Master = 40, Music = 0, Effects = 90 },
        Camera = new CameraGroup { Shake = 25, PunchIn = false },
        Comfort = new ComfortGroup { SlowMotion = false, DamagePalette = DamagePalette.Blue, BiggerText = true },
    };

    [Fact]
    public void Settings_saved_are_read_back_by_the_next_launch_and_a_group_the_game_does_not_know_is_kept()
    {
        // The controls group has to be in the file before the launch: Save must carry it over from
        // what was read, since PlayerSettings is compared and set without it.
        File.WriteAllText(SettingsPath, """{ "version": 1, "controls": { "jump": ["Space", "PadA"] } }""");
        var state = Launch();
        Assert.Equal(PlayerSettings.Defaults, state.Current);
        state.Set(Changed);
        Assert.True(state.Save());

        // This launch replaces the host, so the checks below read the new host, which knows the
        // values only from the file. Master 40 becomes a mix of 0.4 and UiScale 70 a scale of 0.7.
        Assert.Equal(Changed, Launch().Current);
        // The host takes up what it holds itself: the volumes and the size of menus and text.
        Assert.Equal(0.4f, host!.Mix.Master, 1e-6f);
        Assert.Equal(0.7f, host.UiScale, 1e-6f);
        Assert.Equal(SettingsState.BiggerText, host.TextScale);
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsPath));
        Assert.Equal("PadA", doc.RootElement.GetProperty("controls").GetProperty("jump")[1].GetString());
        Assert.Equal("borderless", doc.RootElement.GetProperty("display").GetProperty("mode").GetString());
    }

    [Theory]
    [InlineData("{ \"display\": ", "not valid JSON")]
    [InlineData("[1, 2]", "holds no JSON object")]
    [InlineData("{ \"display\": {} }", "has no format version")]
    [InlineData("{ \"version\": 7 }", "format version 7")]
    public void An_unreadable_file_is_set_aside_as_it_was_with_a_log_line_and_the_defaults_are_used(string text, string why)
    {
        File.WriteAllText(SettingsPath, text);
        // The tap is made before the launch and handed to it, so that it catches the line written
        // while the settings are read.
        using var log = LevelLogTap.ForNewGame();
        var read = Launch(log);

        Assert.Equal(PlayerSettings.Defaults, read.Current);
        Assert.False(File.Exists(SettingsPath));
        // Only the start of the set-aside name is fixed, so the file is found by its prefix, and
        // Single also rules out a second copy.
        var aside = Assert.Single(tmp.Files(SettingsFile.FileName + ".corrupt-"));
        Assert.Equal(text, File.ReadAllText(aside));
        var line = Assert.Single(log.Errors, l => l.StartsWith("settings:", StringComparison.Ordinal));
        Assert.Contains(why, line);
        Assert.Contains(aside, line);
    }

    [Fact]
    public void A_directory_in_the_files_place_is_moved_aside_and_the_next_save_writes_a_file()
    {
        // A directory under the file's name would block every later write, so the launch has to
        // clear the name before Save can succeed.
        Directory.CreateDirectory(SettingsPath);
        var state = Launch();
        state.Set(Changed);

        Assert.True(state.Save());
        Assert.True(File.Exists(SettingsPath));
        Assert.True(Directory.Exists(Assert.Single(tmp.Files(SettingsFile.FileName + ".corrupt-"))));
    }

    [Fact]
    public void A_value_the_game_cannot_take_costs_that_value_only_with_a_line_naming_it()
    {
        File.WriteAllText(SettingsPath, """{ "version": 1, "camera": { "shake": "lots", "punchIn": false }, "display": { "width": 99999, "uiScale": 80 }, "sound": { "wobble": 3 } }""");
        using var log = LevelLogTap.ForNewGame();
        var read = Launch(log);

        // The text for shake and the width of 99999 fall back to their defaults, while punchIn and
        // uiScale, their neighbours in the same groups, are still taken.
        Assert.Equal(PlayerSettings.Defaults with
        {
            Camera = PlayerSettings.Defaults.Camera with { PunchIn = false },
            Display = PlayerSettings.Defaults.Display with { UiScale = 80 },
        }, read.Current);
        Assert.True(File.Exists(SettingsPath));
        // Collection demands exactly three lines in this order, so an extra warning under the
        // settings prefix fails the test as well.
        Assert.Collection(log.Warnings.Where(l => l.StartsWith("settings:", StringComparison.Ordinal)),
            l => Assert.Contains("camera.shake", l),
            l => Assert.Contains("display.width", l),
            l => Assert.Contains("sound.wobble", l));

        // The first save keeps the file as it was beside it, once.
        var text = File.ReadAllText(SettingsPath);
        // Two saves with different volumes are needed to show the "once": a second kept copy would
        // make Single fail, and a late one would hold 50 instead of the first text.
        read.Set(read.Current with { Sound = read.Current.Sound with { Master = 50 } });
        Assert.True(read.Save());
        read.Set(read.Current with { Sound = read.Current.Sound with { Master = 60 } });
        Assert.True(read.Save());
        Assert.Equal(text, File.ReadAllText(Assert.Single(tmp.Files(SettingsFile.FileName + ".kept-"))));
    }
}
