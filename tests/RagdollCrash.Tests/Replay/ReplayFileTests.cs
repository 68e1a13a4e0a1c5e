using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Replay;
using RagdollCrash.Game.Services;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Replay;

/// <summary>
/// The replays of the data folder: the last run and each map's best run are kept as recordings, the
/// best only by a run that holds the map's best score; the map list offers WATCH BEST on a map that has
/// one, and a file that cannot be read is moved aside with a log line while the game goes on.
/// </summary>
public sealed class ReplayFileTests
{
    [Fact]
    public void The_last_and_best_runs_are_kept_and_a_worse_run_leaves_the_best_alone()
    {
        string dir = Directory.CreateTempSubdirectory("rc-replay-").FullName;
        try
        {
            var host = RagdollGame.CreateHost(new GameOptions { Seed = 3, DataDir = dir });
            host.Step(2);
            var strong = new RunDriver(host).Launch(0.9f);
            Assert.Equal("result", strong.Outcome);
            var best = File.ReadAllBytes(ReplayFiles.BestPath(dir, 0));
            Assert.Equal(File.ReadAllBytes(ReplayFiles.LastPath(dir)), best);
            Assert.Equal(RunRecorder.Of(host).LastRun!.Frames.Count, InputRecording.Load(ReplayFiles.BestPath(dir, 0)).Frames.Count);
            // Kept compressed: a few KB where the same run as text takes about 20.
            Assert.Equal(new byte[] { 0x1f, 0x8b }, best[..2]);
            Assert.InRange(best.Length, 1, 8 * 1024);

            host.Shutdown();

            // A weaker throw in the next launch: the last run is that one, the best stays the first.
            host = RagdollGame.CreateHost(new GameOptions { Seed = 4, DataDir = dir });
            host.Step(2);
            var weak = new RunDriver(host).Launch(0.05f);
            Assert.Equal("result", weak.Outcome);
            Assert.True(weak.Total < strong.Total, $"{weak.Total} against {strong.Total}");
            Assert.NotEqual(best, File.ReadAllBytes(ReplayFiles.LastPath(dir)));
            Assert.Equal(best, File.ReadAllBytes(ReplayFiles.BestPath(dir, 0)));
            host.Shutdown();

            // WATCH BEST on map 0's card plays the best run.
            var menu = RagdollGame.CreateHost(new GameOptions { Seed = 3, DataDir = dir, FirstScene = GameScenes.Start });
            menu.Step(2);
            menu.Click("btnPlay");
            Assert.True(menu.IsShown("btnWatchBest0"));
            Assert.False(menu.IsShown("btnWatchBest1"));
            menu.Click("btnWatchBest0");
            var replay = ReplayPlayer.Instance!;
            replay.WaitForTrack();
            Assert.Equal(strong.Total, replay.Track!.Total);
            menu.Shutdown();
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>A kept replay reads back frame for frame whether it was written compressed or, as older
    /// builds wrote it, as text; compressed data that is broken is refused by name, never played.</summary>
    [Fact]
    public void A_replay_reads_the_same_compressed_or_as_text_and_broken_compressed_data_is_refused()
    {
        string dir = Directory.CreateTempSubdirectory("rc-replay-").FullName;
        try
        {
            var golden = InputRecording.Load(Path.Combine(AppContext.BaseDirectory, "Golden", "truck-map0.rec"));
            string packed = Path.Combine(dir, "packed.rec"), plain = Path.Combine(dir, "plain.rec");
            golden.Save(packed, compressed: true);
            golden.Save(plain);
            var a = InputRecording.Load(packed);
            var b = InputRecording.Load(plain);
            Assert.Equal(b.HeaderLine(), a.HeaderLine());
            Assert.Equal(b.Frames.Select(f => (f.Seconds, f.Events.Length)), a.Frames.Select(f => (f.Seconds, f.Events.Length)));
            Assert.True(new FileInfo(packed).Length * 3 < new FileInfo(plain).Length, $"{new FileInfo(packed).Length} B compressed against {new FileInfo(plain).Length} B");

            var bytes = File.ReadAllBytes(packed);
            bytes[bytes.Length / 2] ^= 0x5a;
            File.WriteAllBytes(packed, bytes);
            var e = Assert.Throws<RecordingFormatException>(() => InputRecording.Load(packed));
            Assert.StartsWith(packed + ": ", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_broken_best_run_is_moved_aside_with_a_log_line_and_the_menu_goes_on()
    {
        string dir = Directory.CreateTempSubdirectory("rc-replay-").FullName;
        try
        {
            File.WriteAllText(ReplayFiles.BestPath(dir, 0), "not a recording\n");
            var log = new RagdollCrash.Engine.Logging.GameLog();
            using var tap = new LogTap(log);
            var menu = RagdollGame.CreateHost(new GameOptions { Seed = 3, DataDir = dir, FirstScene = GameScenes.Start, Log = log });
            menu.Step(2);
            menu.Click("btnPlay");
            menu.Click("btnWatchBest0");
            var replay = ReplayPlayer.Instance!;
            Assert.True(replay.IsOpen);
            Assert.Null(replay.Track);
            Assert.StartsWith("This replay file could not be read", replay.Message);
            Assert.False(File.Exists(ReplayFiles.BestPath(dir, 0)));
            var aside = Assert.Single(Directory.GetFiles(dir, "best-0.rec.corrupt-*"));
            Assert.Contains(tap.Lines, l => l.StartsWith("replay: ", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
            // Back to the map list, which no longer offers it, and on to a run.
            menu.Click("btnReplayMessageBack");
            Assert.False(replay.IsOpen);
            Assert.False(menu.IsShown("btnWatchBest0"));
            menu.Click("btnMap0");
            menu.Step(40);
            Assert.Equal(GameScenes.Game, menu.CurrentScene!.Name);
            menu.Shutdown();
        }
        finally { Directory.Delete(dir, true); }
    }
}
