/*
 * Drives the settings panel through the running game with key taps and button clicks, then checks
 * what the player would meet: which panel is showing, what a row reads, what the host took up and
 * what reached the file. Each test starts with Launch, which can first write settings to the temp
 * folder so that the game loads them as its own. PanelKeys finds the panel and moves to a page and
 * row. The later tests measure the layout in a small window and compare the limb tints of two
 * launches.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Settings;
using RagdollCrash.Tests.Prefs;

namespace RagdollCrash.Tests.Settings;

/// <summary>The settings panel played by mouse and keys over the menu and the pause panel, over a real data folder.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    readonly TempFolder tmp = new();
    GameHost host = null!;

    public void Dispose()
    {
        host?.Shutdown();
        tmp.Dispose();
    }

    /// <summary>
    /// Settings are saved before the host is created, because the game reads them at its start.
    /// With null, the folder's file stays as the previous launch left it.
    /// </summary>
    void Launch(string scene, Vector2? screen = null, PlayerSettings? settings = null)
    {
        host?.Shutdown();
        if (settings is not null) SettingsFile.Save(tmp.Path, SettingsFile.Contents.Defaults with { Settings = settings });
        host = RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path, Audio = new SilentAudio(), FirstScene = scene, ScreenSize = screen ?? Canvas.ReferenceSize });
        host.Step(2);
        // The daily window can come up over the menu, and S does not open the settings over
        // another panel, so it is closed before the test begins.
        if (host.IsShown("winDaily")) PanelKeys.Tap(host, Key.Escape);
    }

    [Fact]
    public void On_the_menu_the_button_and_S_open_it_and_Esc_closes_it_without_asking_to_quit()
    {
        Launch(GameScenes.Start);
        var panel = PanelKeys.Panel(host);
        host.Click("btnSettings");
        Assert.True(panel.IsOpen);

        PanelKeys.Tap(host, Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.False(host.IsShown("panelExit"));
        // Enter over the open panel steps its row on, it does not go to the map list.
        PanelKeys.Tap(host, Key.S);
        PanelKeys.Tap(host, Key.Enter);
        Assert.True(panel.IsOpen);
        Assert.False(host.IsShown("panelMap"));
    }

    [Fact]
    public void In_a_run_it_opens_from_the_pause_panel_only_and_Esc_goes_back_to_the_pause_panel()
    {
        Launch(GameScenes.Game);
        var panel = PanelKeys.Panel(host);
        // The same key that opens the panel on the menu must do nothing here, as the run has not
        // been paused yet.
        PanelKeys.Tap(host, Key.S);
        Assert.False(panel.IsOpen);

        PanelKeys.Tap(host, Key.Escape);
        host.Click("btnPauseSettings");
        Assert.True(panel.IsOpen);
        PanelKeys.Tap(host, Key.Escape);

        Assert.False(panel.IsOpen);
        Assert.True(host.IsShown("pausePanel"));
        // The pause flag must still be set: the second Escape closes one layer only and does not
        // resume the run.
        Assert.True(BadLogic.pause);
    }

    [Fact]
    public void Arrows_by_key_and_by_click_change_a_setting_at_once_and_closing_writes_it_to_the_file()
    {
        Launch(GameScenes.Start);
        PanelKeys.OpenAt(host, "DISPLAY", "MENU SIZE");
        PanelKeys.Tap(host, Key.Left);
        Assert.Equal(0.9f, host.UiScale, 1e-6f);
        // The panel is still open from the first OpenAt, so this call only turns the pages and
        // moves the selection.
        PanelKeys.OpenAt(host, "COMFORT", "DAMAGE COLOUR");
        host.Click("btnSettingNext3");
        host.Click("btnSettingsBack");

        // Loading from the folder, not asking the host, proves that closing the panel wrote the
        // file.
        var saved = SettingsFile.Load(tmp.Path).Settings;
        Assert.Equal(90, saved.Display.UiScale);
        Assert.Equal(DamagePalette.Blue, saved.Comfort.DamagePalette);
    }

    [Theory]
    [InlineData(1280, 720, 1, "1600 x 900")]
    [InlineData(1280, 720, -1, "960 x 540")]
    [InlineData(1000, 700, 1, "1280 x 720")]
    [InlineData(1000, 700, -1, "960 x 540")]
    [InlineData(960, 540, -1, "960 x 540")]
    [InlineData(3000, 2000, -1, "2560 x 1440")]
    public void The_window_size_row_steps_through_the_sizes_offered_from_a_size_of_the_players_own_too(int width, int height, int step, string shown)
    {
        // 1000 x 700 is not a size on offer, so a step goes to the nearest offered one on that
        // side: right to 1280 x 720, left to 960 x 540. At 960 x 540, the smallest, a step left
        // stays put.
        Launch(GameScenes.Start, settings: PlayerSettings.Defaults with { Display = PlayerSettings.Defaults.Display with { Width = width, Height = height } });
        var panel = PanelKeys.OpenAt(host, "DISPLAY", "WINDOW SIZE");
        PanelKeys.Tap(host, step > 0 ? Key.Right : Key.Left);
        Assert.Equal(shown, panel.ValueOf("WINDOW SIZE"));
    }

    [Fact]
    public void The_controls_tab_opens_the_controls_scene()
    {
        Launch(GameScenes.Start);
        var panel = PanelKeys.Panel(host);
        PanelKeys.Tap(host, Key.S);
        // Straight after opening, Left turns the page; on a selected row such as MENU SIZE it
        // would change the value instead.
        PanelKeys.Tap(host, Key.Left);
        Assert.Equal("CONTROLS", panel.Pages[panel.Page].Title);
        PanelKeys.Tap(host, Key.Enter);

        Assert.Equal(SettingsPages.ControlsScene, host.CurrentScene!.Name);
    }

    [Theory]
    [InlineData("btnHistory")]
    [InlineData("btnLevels")]
    public void S_does_not_open_the_panel_over_another_of_the_menus_panels(string button)
    {
        Launch(GameScenes.Start);
        host.Click(button);
        host.Step(10);
        PanelKeys.Tap(host, Key.S);
        Assert.False(PanelKeys.Panel(host).IsOpen);
    }

    /// <summary>
    /// The sizes come from the catalogue itself, so one added there is tested here without a
    /// change.
    /// </summary>
    public static TheoryData<int> MenuSizes() => new(SettingsCatalogue.UiScales);

    [Theory]
    [MemberData(nameof(MenuSizes))]
    public void At_every_menu_size_offered_the_panel_and_the_menu_fit_a_640_by_360_window_whole(int percent)
    {
        var screen = new Vector2(640, 360);
        Launch(GameScenes.Start, screen, PlayerSettings.Defaults with { Display = PlayerSettings.Defaults.Display with { UiScale = percent } });
        var panel = PanelKeys.Panel(host);

        void AllInside(string what)
        {
            foreach (var e in host.CurrentScene!.Canvas.Elements)
            {
                // The dimmed shades are larger than any window on purpose.
                if (!e.Visible || e.size.X >= 4000f || e.gameObject.name.Contains("Shade", StringComparison.Ordinal)) continue;
                var r = e.ScreenRect(screen);
                // Half a pixel of slack on each side absorbs rounding: a right edge at 640.4
                // passes, one at 641 fails.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.W <= screen.X + 0.5f && r.Y + r.H <= screen.Y + 0.5f,
                    $"{what} at {percent}%: {e.gameObject.name} spans {r.X:0.#},{r.Y:0.#} to {r.X + r.W:0.#},{r.Y + r.H:0.#}");
            }
        }

        AllInside("the menu");
        PanelKeys.Tap(host, Key.S);
        // The counter only limits the number of turns. The page being checked is panel.Page, which
        // Tab moves on, so the message names the page really shown.
        for (int page = 0; page < panel.Pages.Count; page++)
        {
            // Past the panel's entrance.
            host.Step(30);
            AllInside("the " + panel.Pages[panel.Page].Title + " page");
            PanelKeys.Tap(host, Key.Tab);
        }
    }

    [Fact]
    public void The_colour_safe_palette_tints_the_limbs_blue_and_the_default_keeps_the_red()
    {
        // Reads the rider through the static instance, which follows the latest launch, so each
        // tint must be taken before the next Launch. The first limb found stands for the rest.
        static RagdollCrash.Engine.Rendering.Color32 Tint()
        {
            var limbs = new List<CollisionControl>();
            PlayerControlManager.Instance.CurrentRider!.gameObject.GetComponentsInChildren(limbs);
            return limbs[0].sprStatus.color;
        }
        Launch(GameScenes.Game);
        var red = Tint();
        Launch(GameScenes.Game, settings: PlayerSettings.Defaults with { Comfort = PlayerSettings.Defaults.Comfort with { DamagePalette = DamagePalette.Blue } });
        var blue = Tint();

        Assert.True(red.r > 150 && red.b < 100, $"the default tint is {red}");
        // No limb has been hit yet, so the tint has its colour but an alpha of 0, and the expected
        // blue needs the same alpha to compare equal.
        Assert.Equal(DamageColours.Blue.WithAlpha(0), blue);
    }
}
