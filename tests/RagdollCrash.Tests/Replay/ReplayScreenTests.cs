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
// Alone at the end: one test counts the bytes its thread allocates, and other tests filling the
// state the process shares would count into it.
[Collection(Isolation.ProcessWide.Name)]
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

    [Fact]
    public void The_runs_loops_follow_the_replays_clock_while_the_scenes_own_sounds_are_held_until_it_closes()
    {
        var (host, _) = FinishedRun();
        var audio = (SilentAudio)host.Audio;
        // A hum of the scene behind, and one of the run that starts at frame `on` and stops at `off`.
        var hum = host.CurrentScene!.CreateObject("hum").AddComponent(new AudioSource { clip = "tick", loop = true, volume = 0.7f });
        hum.Play();
        var recording = RunRecorder.Of(host).LastRun!;
        int on = recording.Frames.Count / 3, off = 2 * recording.Frames.Count / 3;
        AudioSource? runHum = null;
        var track = TrackBuild.Run(recording, frame =>
        {
            if (frame == on)
            {
                runHum = GameHost.Current!.CurrentScene!.CreateObject("runHum").AddComponent(new AudioSource { clip = "whoosh", loop = true, volume = 0.5f });
                runHum.Play();
            }
            if (frame == off) runHum!.Stop();
        });
        Assert.True(track.FirstFrame < on);
        SilentAudio.Loop? Loop(string clip) => audio.Loops.SingleOrDefault(l => l.Clip == clip);
        var music = Loop(ClipSynth.MusicGame);
        Assert.NotNull(music);
        int played = audio.Played;
        SoundScript.Instance!.PlayClick();
        Assert.Equal(played + 1, audio.Played);

        var replay = ReplayPlayer.Instance!;
        replay.Open(track);
        // At each frame, speed and pause: whether the run's hum is heard and at what pitch.
        (int Frame, int Speed, bool Paused, bool Heard, float Pitch)[] cases =
        [
            (on - 5, 3, false, false, 0f),
            (on + 5, 3, false, true, 1f),
            (on + 5, 4, false, true, 2f),
            (on + 5, 0, false, true, 0.25f),
            (on + 5, 3, true, false, 1f),
            (off + 5, 3, false, false, 1f),
            // Back before it started, after it was heard.
            (on - 5, 3, false, false, 1f),
        ];
        foreach (var c in cases)
        {
            replay.Seek(c.Frame);
            replay.SetSpeed(c.Speed);
            if (replay.Paused != c.Paused) replay.TogglePause();
            host.Frame();
            var heard = Loop("whoosh");
            Assert.True(c.Heard == (heard?.Audible ?? false), $"{c}: {heard}");
            if (heard is not null) Assert.Equal(c.Pitch, heard.Pitch);
            // The scene's own hum and one-shots are held; its music goes on as it was.
            Assert.False(Loop("tick")!.Audible);
            Assert.Equal(music, Loop(ClipSynth.MusicGame));
        }
        played = audio.Played;
        SoundScript.Instance!.PlayClick();
        Assert.Equal(played, audio.Played);

        // Playing on with the hum heard and the readout changing every frame makes nothing new.
        replay.Seek(on + 2);
        replay.SetSpeed(3);
        host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        replay.Close();
        host.Frame();
        Assert.Null(Loop("whoosh"));
        Assert.Equal(new SilentAudio.Loop("tick", 0.7f, false), Loop("tick"));
        played = audio.Played;
        SoundScript.Instance!.PlayClick();
        Assert.Equal(played + 1, audio.Played);
        host.Shutdown();
    }

    [Fact]
    public void On_the_menu_the_demo_crashs_sounds_are_held_while_a_replay_is_open_and_the_music_goes_on()
    {
        string dir = Directory.CreateTempSubdirectory("rc-replay-").FullName;
        try
        {
            // A best run that cannot be read opens the replay on its message, over the menu's demo crash.
            File.WriteAllText(ReplayFiles.BestPath(dir, 0), "not a recording\n");
            var audio = new SilentAudio();
            var menu = RagdollGame.CreateHost(new GameOptions { Seed = 3, DataDir = dir, FirstScene = GameScenes.Start, Audio = audio });
            menu.Step(2);
            menu.Click("btnPlay");
            var music = Assert.Single(audio.Loops);
            // A part of the demo's vehicle breaking off (a second apart: a busy source drops it), with the
            // replay closed, open, and closed again.
            int Breakage()
            {
                int before = audio.Played;
                SoundScript.Instance!._playClipBreakVehicle();
                return audio.Played - before;
            }
            Assert.Equal(1, Breakage());
            menu.Click("btnWatchBest0");
            Assert.True(ReplayPlayer.Instance!.IsOpen);
            menu.Step(60);
            Assert.Equal(0, Breakage());
            Assert.Equal(music, Assert.Single(audio.Loops));
            menu.Click("btnReplayMessageBack");
            menu.Step(60);
            Assert.Equal(1, Breakage());
            menu.Shutdown();
        }
        finally { Directory.Delete(dir, true); }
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
