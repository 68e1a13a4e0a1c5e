/*
 * Remaps controls and checks that the game, the controls screen and replays follow the new map.
 * Physical keys and pad states go in through ControlInput, and FrameInput shows the events the
 * game receives, which name actions in normal play. One test binds through the map and launches
 * the rider; the others work the controls screen, where a row waits for the next key or button.
 * Two tests then play a session again, one by queueing its captured events in a second game and
 * one through a recording and the replay command, and compare the results.
 */
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Prefs;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Controls;

/// <summary>Remapping on the controls screen, and the game playing the remapped keys.</summary>
public sealed class RemapTests
{
    /// <summary>
    /// Runs a frame after the press and another after the release, so that the game gets them in
    /// separate frames.
    /// </summary>
    static void Tap(GameHost host, KeyCode key)
    {
        var controls = host.GetService<ControlInput>()!;
        controls.KeyDown(key);
        host.Frame();
        controls.KeyUp(key);
        host.Frame();
    }

    [Fact]
    public void A_remapped_key_launches_the_rider_the_old_one_no_longer_does_and_the_game_sees_the_action()
    {
        var host = Play.NewGame();
        var controls = host.GetService<ControlInput>()!;
        // Bound, not Swapped: no action had L, so none receives Enter in exchange and that key is
        // left doing nothing.
        Assert.Equal(RebindOutcome.Bound, controls.Map.Bind(Key.Enter, KeyCode.L).Outcome);
        var seen = new List<InputEvent>();
        host.FrameInput += (_, events) => seen.AddRange(events);
        var pcm = PlayerControlManager.Instance;

        controls.KeyDown(KeyCode.Enter);
        host.Step(10);
        controls.KeyUp(KeyCode.Enter);
        host.Frame();
        Assert.False(pcm.IsCharging);
        Assert.False(BadLogic.playing);
        // The old key must not reach the game as any event, not merely fail to charge.
        Assert.Empty(seen);

        controls.KeyDown(KeyCode.L);
        // A frame of zero length delivers the press without adding charge time, so the charge
        // comes only from the half second of frames that follows, and the ratio can be checked as
        // 0.5 to three decimals.
        host.Frame(0f);
        Assert.True(pcm.IsCharging);
        foreach (var dt in Play.FramesOf(0.5)) host.Frame(dt);
        controls.KeyUp(KeyCode.L);
        host.Frame();
        Assert.True(BadLogic.playing);
        Assert.Equal(0.5f, Play.Rider.Ratio, 3);
        // What a recording keeps is the action, so it replays under any controls.
        Assert.Equal([new InputEvent(InputKind.KeyDown, Key.Enter), new InputEvent(InputKind.KeyUp, Key.Enter)], seen);
    }

    [Fact]
    public void The_controls_screen_swaps_refuses_cancels_saves_and_replays_from_its_events()
    {
        using var folder = new TempFolder();
        var host = RagdollGame.CreateHost(new GameOptions { DataDir = folder.Path, Audio = new SilentAudio(), FirstScene = ControlsScreen.SceneName });
        var frames = new List<InputEvent[]>();
        // Attached before the first step and run for empty frames too, so the list has one entry
        // per frame from the start and the replay below keeps the same timing.
        host.FrameInput += (_, events) => frames.Add([.. events]);
        host.Step(2);
        var list = host.CurrentScene!.Find("Controls")!.GetComponent<ControlsList>()!;
        var status = host.CurrentScene!.Find("txtControlsStatus")!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!;
        var map = host.GetService<ControlsFile>()!.Map;
        var controls = host.GetService<ControlInput>()!;

        // Reset's row, Enter: it waits; T, the tour's key, swaps with reset's R.
        for (int i = 0; i < 3; i++) Tap(host, KeyCode.Down);
        Tap(host, KeyCode.Enter);
        // The focus starts on row 0, so three presses of Down lead to row 3; -1 means that no row
        // is waiting.
        Assert.Equal(3, list.WaitingRow);
        Assert.Equal(ControlsList.WaitingText, status.text);
        Assert.True(controls.Waiting);
        Tap(host, KeyCode.T);
        Assert.Equal(-1, list.WaitingRow);
        // Both sides are compared at once, since a swap that moved only one of them would leave T
        // on two actions or R on none.
        Assert.Equal((KeyCode.T, KeyCode.R), (map.KeyOf(Key.R), map.KeyOf(Key.T)));
        Assert.Equal("RESET THE RUN IS NOW ON T; CAMERA TOUR TOOK R", status.text);
        Assert.Equal("T", host.CurrentScene!.Find("ctl_R")!.FindChild("txtKey")!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!.text);
        // The test has not called Save, so the screen itself must have written the file by now.
        Assert.Contains("\"R\": \"T\"", File.ReadAllText(Path.Combine(folder.Path, ControlsFile.FileName)), StringComparison.Ordinal);

        // The clip export's row (G, no button): the pad's A is the confirm's, and G has none to swap.
        Tap(host, KeyCode.Right);
        Tap(host, KeyCode.Up);
        Tap(host, KeyCode.Enter);
        // Rows follow the order of ControlMap.Actions, so the index of G there is the row that
        // should be waiting.
        Assert.Equal(ControlMap.Actions.ToList().IndexOf(Key.G), list.WaitingRow);
        controls.Pad(PadState.Holding("Test Pad", PadButton.A));
        host.Frame();
        controls.Pad(PadState.Holding("Test Pad"));
        host.Frame();
        // A refusal leaves both actions as they were: G still without a button, confirm still with
        // A.
        Assert.Equal((PadButton.None, PadButton.A), (map.ButtonOf(Key.G), map.ButtonOf(Key.Enter)));
        Assert.Equal("A STAYS WITH CONFIRM, CHARGE AND LAUNCH: REPLAY: EXPORT A CLIP HAS NO BUTTON TO SWAP", status.text);

        // Esc cancels a wait and changes nothing; a second Esc leaves for the menu.
        Tap(host, KeyCode.Enter);
        // The wait takes this Escape for itself; the screen stays open, and only the next one,
        // with no row waiting, goes to the menu.
        Tap(host, KeyCode.Escape);
        Assert.Equal("KEPT AS IT WAS", status.text);
        Assert.Equal(KeyCode.G, map.KeyOf(Key.G));
        Assert.False(controls.Waiting);
        // Taken after the last change and before leaving, for comparison with the map that the
        // replayed events produce.
        string after = ControlMapJson.ToJson(map);
        Tap(host, KeyCode.Escape);
        Assert.Equal(GameScenes.Start, host.CurrentScene!.Name);
        host.Shutdown();

        // The same frames played into a game of its own (as a replay does) remap the same way.
        var replay = RagdollGame.CreateHost(new GameOptions { Audio = new SilentAudio(), FirstScene = ControlsScreen.SceneName });
        foreach (var events in frames)
        {
            // The events go straight into the input queue, past ControlInput. The second game gets
            // nothing else, so the keys and the button pressed during a wait must be in the events
            // for the screen to bind them again.
            foreach (var e in events) replay.Input.Enqueue(e);
            replay.Frame();
        }
        Assert.Equal(after, ControlMapJson.ToJson(replay.GetService<ControlsFile>()!.Map));
        Assert.Equal(GameScenes.Start, replay.CurrentScene!.Name);
    }

    // A pad alone cancels a wait: the back action's button (B, or where it was moved) or Start.
    [Theory]
    [InlineData(PadButton.B, PadButton.B)]
    [InlineData(PadButton.Start, PadButton.B)]
    [InlineData(PadButton.Y, PadButton.Y)]
    public void A_pad_cancels_a_wait_with_the_back_button_or_start_and_binds_nothing(PadButton press, PadButton back)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Audio = new SilentAudio(), FirstScene = ControlsScreen.SceneName });
        host.Step(2);
        var list = host.CurrentScene!.Find("Controls")!.GetComponent<ControlsList>()!;
        var status = host.CurrentScene!.Find("txtControlsStatus")!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!;
        var map = host.GetService<ControlsFile>()!.Map;
        var controls = host.GetService<ControlInput>()!;
        // Y belongs to another action by default, so moving back onto it is a swap; the check
        // therefore asks only that the bind was not refused.
        if (back != PadButton.B) Assert.NotEqual(RebindOutcome.Refused, map.Bind(Key.Escape, back).Outcome);
        // Taken after that move, so that only a change made by the cancelling press can show up as
        // a difference.
        string before = ControlMapJson.ToJson(map);

        Tap(host, KeyCode.Enter);
        Assert.Equal(0, list.WaitingRow);
        controls.Pad(PadState.Holding("Test Pad", press));
        host.Frame();
        controls.Pad(PadState.Holding("Test Pad"));
        host.Frame();

        Assert.Equal(-1, list.WaitingRow);
        Assert.False(controls.Waiting);
        Assert.Equal("KEPT AS IT WAS", status.text);
        Assert.Equal(before, ControlMapJson.ToJson(map));
        // The button that cancels the wait is also a way back, and the same press must not leave
        // the screen as well.
        Assert.Equal(ControlsScreen.SceneName, host.CurrentScene!.Name);
        host.Shutdown();
    }

    [Fact]
    public void A_session_remapped_on_the_controls_screen_and_played_with_the_new_key_replays_to_the_bit()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "remapped.rec");
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 5, FirstScene = ControlsScreen.SceneName });
        var controls = host.GetService<ControlInput>()!;
        int total;
        string bodies;
        // The block closes the writer, so the recording is complete before the replay command
        // reads it.
        using (var writer = RecordingWriter.Create(path))
        {
            // Started before the first step, so that the remapping itself is recorded and not just
            // the run played with it.
            writer.Start(RecordingSetup.SessionHeader(host), host);
            host.Step(2);
            // Confirm and launch onto L, then back to the menu and into map 0.
            Tap(host, KeyCode.Enter);
            Tap(host, KeyCode.L);
            Tap(host, KeyCode.Escape);
            Assert.Equal(GameScenes.Start, host.CurrentScene!.Name);
            Tests.Start.Menu.PlayMap(host);
            host.Step(3);
            // L now stands for confirm and launch, so holding it for 40 frames charges and letting
            // go launches; without the remap the run would never reach its result.
            controls.KeyDown(KeyCode.L);
            host.Step(40);
            controls.KeyUp(KeyCode.L);
            Assert.True(host.RunUntil(() => GUIManager.Instance.scoreEndGame.gameObject.activeSelf, 60f), "the run never reached its result");
            // Score and body fingerprint are both taken at the frame that first shows the result,
            // as the values the replay has to reach.
            total = Game.Scoring.ScoreManager.Instance.TotalScore;
            bodies = RunFingerprint.OfWorld();
        }

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, Desktop.InProcessProgram.Run(["replay", path, "--json"], stdout, stderr));
        using var report = System.Text.Json.JsonDocument.Parse(stdout.ToString());
        // Without this, two runs that scored nothing would count as a match.
        Assert.True(total > 0);
        Assert.Equal(total, report.RootElement.GetProperty("total").GetInt32());
        // The score could agree by chance in a run that went differently; the hash also compares
        // the state of the bodies.
        Assert.Equal(bodies, report.RootElement.GetProperty("bodyHash").GetString());
    }
}
