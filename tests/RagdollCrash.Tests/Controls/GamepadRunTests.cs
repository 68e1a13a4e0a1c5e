using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Replay;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;
using RagdollCrash.Tests.Start;

namespace RagdollCrash.Tests.Controls;

/// <summary>The whole game on a gamepad alone, fed through the input layer the window feeds.</summary>
public sealed class GamepadRunTests
{
    const int Second = 60;

    [Fact]
    public void A_run_from_the_menu_to_the_result_and_its_replay_on_the_gamepad_alone()
    {
        using var rig = new StartRig();
        var pad = new Pad(() => rig.Host);
        var scene = () => rig.Host.CurrentScene!;

        // The menu: A opens the map list, A plays the first map.
        pad.Tap(PadButton.A);
        Assert.True(pad.Until(() => rig.Shown("panelMap"), Second), "A did not open the map list");
        pad.Tap(PadButton.A);
        Assert.True(pad.Until(() => scene().Name == GameScenes.Game && PlayerControlManager.Instance is { btnPlay.activeSelf: true }, 10 * Second), "A did not play the first map");

        // Posing: the prompts name the pad's buttons; the d-pad steps the poses.
        var pcm = PlayerControlManager.Instance;
        Assert.Equal("HOLD POWER (OR A), RELEASE TO LAUNCH", scene().Find("btnView")!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!.text);
        pad.Tap(PadButton.DpadRight);
        Assert.Equal(1, pcm.CurrentPoseIndex);
        pad.Tap(PadButton.DpadLeft);
        Assert.Equal(0, pcm.CurrentPoseIndex);

        // The tour (LB, A to come back), the shop (RB, B closes it) and the pause panel (Start, Start).
        pad.Tap(PadButton.LB);
        Assert.True(pad.Until(() => CameraEffectBeforeGame.Instance!.btnDone.gameObject.activeSelf, 10 * Second), "LB did not start the tour");
        pad.Tap(PadButton.A);
        Assert.True(pad.Until(() => pcm.btnPlay.activeSelf && !CameraEffectBeforeGame.Instance!.btnDone.gameObject.activeSelf, 10 * Second), "A did not end the tour");
        Assert.False(pcm.IsCharging);
        pad.Tap(PadButton.RB);
        Assert.True(GUIManager.Instance.vehicleSelect!.IsOpen);
        pad.Tap(PadButton.B);
        Assert.True(pad.Until(() => !GUIManager.Instance.vehicleSelect!.IsOpen, Second));
        pad.Tap(PadButton.Start);
        Assert.True(GUIManager.Instance.pauseManager.activeSelf);
        pad.Tap(PadButton.Start);
        Assert.False(GUIManager.Instance.pauseManager.activeSelf);

        // The right trigger charges while held and launches when let go.
        pad.Down(PadButton.RT);
        Assert.True(pcm.IsCharging);
        pad.Frames(Second);
        pad.Up(PadButton.RT);
        Assert.True(BadLogic.playing);
        Assert.True(pad.Until(() => GUIManager.Instance.scoreEndGame.gameObject.activeSelf, 60 * Second), "the run never reached its result");

        // LT watches the replay, B comes back to the result, X plays again.
        pad.Frames(Second / 2);
        pad.Tap(PadButton.LT);
        Assert.True(pad.Until(() => ReplayPlayer.Instance is { IsOpen: true }, Second), "LT did not open the replay");
        // The track is built beside the game; its keys work once it is there.
        ReplayPlayer.Instance!.WaitForTrack();
        pad.Tap(PadButton.X);
        Assert.True(ReplayPlayer.Instance!.Paused);
        pad.Tap(PadButton.B);
        Assert.True(pad.Until(() => ReplayPlayer.Instance is not { IsOpen: true }, Second));
        Assert.True(GUIManager.Instance.scoreEndGame.gameObject.activeSelf);
        pad.Tap(PadButton.X);
        Assert.True(pad.Until(() => !GUIManager.Instance.scoreEndGame.gameObject.activeSelf && pcm.btnPlay.activeSelf, Second), "X did not play again");
        Assert.False(BadLogic.playing);
    }

    [Fact]
    public void A_gamepad_pulled_out_mid_run_pauses_the_game_and_one_plugged_in_is_picked_up()
    {
        using var log = LogTap.ForNewGame();
        var host = RagdollGame.CreateHost(new GameOptions { Audio = new RagdollCrash.Engine.Audio.SilentAudio(), Log = log.Log });
        var pad = new Pad(() => host);
        pad.Frames(2);
        Assert.Contains("gamepad: Test Pad connected", log.Lines);

        // Pulled out while charging: the charge stops without a launch, and the game pauses.
        pad.Down(PadButton.A);
        pad.Frames(20);
        pad.PullOut();
        Assert.Contains("gamepad: Test Pad pulled out", log.Lines);
        Assert.True(GUIManager.Instance.pauseManager.activeSelf);
        Assert.False(BadLogic.playing);
        Assert.False(host.Input.GetKey(Key.Enter));

        // Plugged in again: picked up; Start resumes with the charge still under way, and A launches.
        pad.PlugIn();
        Assert.Equal(2, log.Lines.Count(l => l == "gamepad: Test Pad connected"));
        pad.Tap(PadButton.Start);
        Assert.False(GUIManager.Instance.pauseManager.activeSelf);
        Assert.True(PlayerControlManager.Instance.IsCharging);
        pad.Tap(PadButton.A);
        Assert.True(BadLogic.playing);
        // Pulled out in flight: paused again.
        pad.Frames(10);
        pad.PullOut();
        Assert.True(GUIManager.Instance.pauseManager.activeSelf);
        Assert.True(BadLogic.pause);
    }

    [Fact]
    public void The_pause_panel_is_worked_with_the_d_pad_and_a_and_its_settings_open_over_the_run()
    {
        var host = RagdollGame.CreateHost(new GameOptions { Audio = new RagdollCrash.Engine.Audio.SilentAudio() });
        var pad = new Pad(() => host);
        pad.Frames(2);
        var focus = () => GUIManager.Instance.pauseManager.GetComponent<MenuFocus>()!;

        pad.Tap(PadButton.Start);
        pad.Tap(PadButton.DpadDown);
        pad.Tap(PadButton.DpadDown);
        Assert.Equal(2, focus().Focus);
        // Closed and opened again, the light is back on RESUME, which A presses.
        pad.Tap(PadButton.B);
        pad.Tap(PadButton.Start);
        Assert.Equal(0, focus().Focus);
        pad.Tap(PadButton.A);
        Assert.False(GUIManager.Instance.pauseManager.activeSelf);

        // SETTINGS opens over the panel and B closes it again: the run in play goes on.
        pad.Tap(PadButton.Start);
        pad.Tap(PadButton.DpadDown);
        pad.Tap(PadButton.A);
        var settings = RagdollCrash.Tests.Settings.PanelKeys.Panel(host);
        Assert.True(settings.IsOpen);
        Assert.DoesNotContain(settings.Pages, p => p.Title == "CONTROLS");
        pad.Tap(PadButton.B);
        Assert.False(settings.IsOpen);
        Assert.Equal(GameScenes.Game, host.CurrentScene!.Name);
        Assert.True(GUIManager.Instance.pauseManager.activeSelf);
        pad.Tap(PadButton.B);
        Assert.False(GUIManager.Instance.pauseManager.activeSelf);
        Assert.False(BadLogic.pause);
    }
}
