using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Replay;
using RagdollCrash.Game.Services;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Replay;

/// <summary>
/// The replay screen over the result panel: REPLAY or P opens it on the run just played, its keys run
/// the replay's own clock and do not reach the game behind, and closing it brings the panel back.
/// </summary>
public sealed class ReplayScreenTests
{
    [Theory]
    [InlineData("button")]
    [InlineData("key")]
    public void Replay_opens_over_the_result_panel_plays_on_its_own_clock_and_returns_to_the_panel(string how)
    {
        var (host, run) = FinishedRun();
        var scene = host.CurrentScene!;
        if (how == "button") host.Click("btnWatchReplay");
        else Press(host, Key.P);
        var replay = ReplayPlayer.Instance!;
        Assert.True(replay.IsOpen);
        Assert.False(host.IsShown("panelResult"));
        replay.WaitForTrack();
        var track = replay.Track!;
        Assert.Equal((run.Total, run.Damage), (track.Total, track.Score));
        Assert.Equal(track.FirstFrame, replay.Position);

        // Space pauses (and is not the panel's PLAY AGAIN), a frame on, speed down to 0.5x.
        Press(host, Key.Space);
        Assert.True(replay.Paused);
        double at = replay.Position;
        Press(host, Key.Right);
        Assert.Equal(at + 1, replay.Position);
        Press(host, Key.Left);
        Assert.Equal(at, replay.Position);
        Press(host, Key.Down);
        Assert.Equal(0.5f, replay.Speed);

        // Played on at half speed, a second of frames moves it half a second of the run.
        replay.Seek(track.FirstFrame);
        Press(host, Key.Space);
        double from = track.RealTime((int)replay.Position);
        host.Step(60);
        double moved = track.RealTime((int)replay.Position) - from;
        Assert.InRange(moved, 0.45, 0.52);

        // The sounds of the run come at the replay's pitch: at 2x every one of them plays.
        var audio = (SilentAudio)host.Audio;
        replay.Seek(track.FirstFrame);
        replay.SetSpeed(4);
        int played = audio.Played;
        int sounds = track.Sounds.Count(s => s.Frame > track.FirstFrame);
        host.RunUntil(() => replay.Paused, 60f);
        Assert.True(sounds > 0);
        Assert.Equal(sounds, audio.Played - played);

        Press(host, Key.Escape);
        Assert.False(replay.IsOpen);
        Assert.True(host.IsShown("panelResult"));
        Assert.Same(scene, host.CurrentScene);
        host.Shutdown();
    }

    [Fact]
    public void A_replay_of_other_rules_is_refused_on_screen_by_name_and_never_played()
    {
        var (host, _) = FinishedRun();
        var last = RunRecorder.Of(host).LastRun!;
        var rules = new SortedDictionary<string, string>(last.Rules.ToDictionary(), StringComparer.Ordinal) { ["game"] = "0" };
        var other = new InputRecording
        {
            Seed = last.Seed,
            FirstScene = last.FirstScene,
            Map = last.Map,
            ScreenSize = last.ScreenSize,
            Physics = last.Physics,
            Clock = last.Clock,
            Rules = rules,
            Progress = last.Progress,
        };
        other.Frames.AddRange(last.Frames);
        var replay = ReplayPlayer.Instance!;
        replay.Open(other);
        host.Frame();
        Assert.True(replay.IsOpen);
        Assert.Null(replay.Track);
        Assert.Contains($"made with rules 0; this build plays rules {RecordingSetup.GameRules}", replay.Message);
        Assert.True(host.IsShown("txtReplayMessage"));
        host.Click("btnReplayMessageBack");
        Assert.False(replay.IsOpen);
        Assert.True(host.IsShown("panelResult"));
        host.Shutdown();
    }

    /// <summary>A run played to its result panel on map 0, with a silent audio that counts clips.</summary>
    static (GameHost Host, SimulationResult Run) FinishedRun()
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 3, Audio = new SilentAudio() });
        host.Step(2);
        var run = new RunDriver(host).Launch(0.8f);
        Assert.Equal("result", run.Outcome);
        Assert.True(host.RunUntil(() => host.IsShown("btnWatchReplay"), 10f));
        // The panel's entrance settles.
        host.Step(30);
        return (host, run);
    }

    static void Press(GameHost host, Key key)
    {
        host.Input.KeyDown(key);
        host.Frame();
        host.Input.KeyUp(key);
        host.Frame();
    }
}
