using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Controls;
using RagdollCrash.Tests.Maps;
using RagdollCrash.Tests.Online;

namespace RagdollCrash.Tests.Start;

/// <summary>The start menu's screens and the LEVELS cards reached on a gamepad alone: the d-pad lights a
/// button, A presses it.</summary>
public sealed class MenuFocusTests
{
    // Steps down from PLAY (up when negative) and what A on the lit button opens.
    public static readonly TheoryData<int, string> Reached = new()
    {
        { 1, "panelLevels" },
        { 2, GameScenes.Editor },
        { 3, "HISTORY" },
        { 4, "PanelLeaderboard" },
        { 7, "SETTINGS" },
        { 8, ControlsScreen.SceneName },
        // Up from PLAY wraps round through the coin offers the menu shows to the controls.
        { -4, ControlsScreen.SceneName },
    };

    [Theory]
    [MemberData(nameof(Reached))]
    public void The_d_pad_lights_the_menus_buttons_in_turn_and_a_presses_the_lit_one(int steps, string opens)
    {
        using var rig = new StartRig();
        rig.CloseDaily();
        var pad = new Pad(() => rig.Host);
        for (int i = 0; i < Math.Abs(steps); i++) pad.Tap(steps > 0 ? PadButton.DpadDown : PadButton.DpadUp);
        pad.Tap(PadButton.A);
        pad.Frames(2);

        var scene = rig.Host.CurrentScene!;
        bool open = opens switch
        {
            "HISTORY" => scene.Find("PanelHistory")!.GetComponent<HistoryView>()!.IsOpen,
            "SETTINGS" => Settings.PanelKeys.Panel(rig.Host).IsOpen,
            GameScenes.Editor or ControlsScreen.SceneName => scene.Name == opens,
            _ => rig.Shown(opens),
        };
        Assert.True(open, $"{steps} steps and A did not open {opens}");
        Assert.False(rig.Shown("panelMap"));
    }

    [Fact]
    public void Before_any_step_a_opens_the_map_list_and_after_one_the_ring_marks_the_lit_button_only()
    {
        using var rig = new StartRig();
        rig.CloseDaily();
        var pad = new Pad(() => rig.Host);
        var focus = rig.Host.CurrentScene!.Find("StartMenu")!.GetComponent<MenuFocus>()!;
        bool Ringed(string button) => rig.Host.CurrentScene!.Find(button)!.FindChild("focusRing") is { activeSelf: true };
        Assert.Null(focus.Lit);

        // Down then up: back on PLAY, which A presses as it did before anything was lit.
        pad.Tap(PadButton.DpadDown);
        Assert.Equal("btnLevels", focus.Lit!.gameObject.name);
        Assert.True(Ringed("btnLevels"));
        pad.Tap(PadButton.DpadUp);
        Assert.Equal("btnPlay", focus.Lit!.gameObject.name);
        Assert.True(Ringed("btnPlay"));
        Assert.False(Ringed("btnLevels"));
        pad.Tap(PadButton.A);
        Assert.True(pad.Until(() => rig.Shown("panelMap"), 60), "A on PLAY did not open the map list");
    }

    [Fact]
    public void On_the_levels_panel_the_d_pad_lights_a_cards_buttons_and_a_plays_the_level()
    {
        using var game = new OnlineGame(null);
        var library = new LevelLibrary(game.DataDir);
        Directory.CreateDirectory(library.Folder);
        File.WriteAllText(Path.Combine(library.Folder, "mine.json"), MapFileTests.Small);
        game.Host.Step(2);
        var pad = new Pad(() => game.Host);
        pad.Tap(PadButton.DpadDown);
        pad.Tap(PadButton.A);
        var panel = LevelsPanel.Showing(game.Host.CurrentScene!)!;
        Assert.NotNull(panel);
        // A with nothing lit does nothing; the first step lights the first tab, then the card's PLAY.
        pad.Tap(PadButton.A);
        Assert.Same(panel, LevelsPanel.Showing(game.Host.CurrentScene!));
        for (int i = 0; i < LevelsScreen.Tabs.Length + 1; i++) pad.Tap(PadButton.DpadDown);
        Assert.Same(panel.cards[0].Play, panel.focus!.Lit);
        pad.Tap(PadButton.A);
        Assert.Equal(GameScenes.Game, game.Host.CurrentScene!.Name);
        Assert.Equal("TEST YARD", MapManager.Instance!.Placed!.Map.name);
    }
}
