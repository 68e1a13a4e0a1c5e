using RagdollCrash.Desktop;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Tests.Online;

/// <summary>The recording hooks: a finished run becomes the last run, and playing it gives the same crash.</summary>
public sealed class RecordingTests
{
    // On a vehicle the replay used to end elsewhere (884 damage recorded, 904 replayed): the scene reopened
    // on the result panel's frozen time scale, where the run had opened at full speed, so its first frame
    // took no physics step. The replay screen plays it on a host of its own, from the recorded clock.
    // After a minute and more of looking around before the launch, the frame buffers, made for a minute,
    // have grown under the run: it still replays frame for frame.
    [Theory]
    [InlineData(null, 0)]
    [InlineData("JEEP", 0)]
    [InlineData(null, 3700)]
    public void Play_last_replays_the_last_run_to_the_same_score(string? vehicle, int idleFrames)
    {
        string dir = Saved.Folder();
        try
        {
            var host = RagdollGame.CreateHost(new GameOptions { Seed = 3, DataDir = dir, Vehicle = vehicle });
            host.Step(2 + idleFrames);
            var recorder = RunRecorder.Of(host);
            Assert.Null(recorder.LastRun);
            // Not a run: the scene opened and the player looked around.
            RecordingManager.Instance!.StopRecord();
            Assert.Null(recorder.LastRun);

            var first = new RunDriver(host).Launch(0.8f);
            Assert.Equal("result", first.Outcome);
            Assert.True(first.Damage > 0);
            var last = recorder.LastRun!;
            Assert.True(last.Frames.Count > idleFrames, $"{last.Frames.Count} frames recorded");
            Assert.True(File.Exists(Path.Combine(dir, RunRecorder.FileName)));
            Assert.Equal(last.Frames.Count, InputRecording.Load(Path.Combine(dir, RunRecorder.FileName)).Frames.Count);

            // Played on the replay screen, from a fresh game of the recorded set-up.
            RecordingManager.Instance!.PlayLastRecord();
            var replay = RagdollCrash.Game.Replay.ReplayPlayer.Instance!;
            Assert.True(replay.IsOpen);
            replay.WaitForTrack();
            Assert.Equal((first.Damage, first.Total), (replay.Track!.Score, replay.Track.Total));
            host.Shutdown();

            // The saved file plays the same run in a fresh game, from the progress the scene opened with.
            var stdout = new StringWriter();
            Assert.Equal(0, App.Run(["replay", Path.Combine(dir, RunRecorder.FileName), "--json"], stdout, new StringWriter()));
            using (var report = System.Text.Json.JsonDocument.Parse(stdout.ToString()))
                Assert.Equal(first.Total, report.RootElement.GetProperty("total").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    // The run kept when the game scene is reached from the menu used to replay elsewhere: the intro's
    // fine physics step lasts into the game scene's first frame, the menu has spent coins and clock
    // time, and the scene is the session's second; a fresh game met none of that.
    [Fact]
    public void The_saved_last_run_of_a_vehicle_reached_from_the_menu_replays_to_the_bit()
    {
        string dir = Saved.Folder();
        try
        {
            var host = RagdollGame.CreateHost(new GameOptions { Seed = 3, DataDir = dir, Vehicle = "JEEP", FirstScene = GameScenes.Start });
            host.Step(2);
            RagdollCrash.Tests.Start.Menu.PlayMap(host);
            host.Step(40, 1f / 61f);
            var run = new RunDriver(host).Launch(0.8f);
            string bodies = RunFingerprint.OfWorld();
            host.Shutdown();
            Assert.Equal("result", run.Outcome);

            var stdout = new StringWriter();
            Assert.Equal(0, App.Run(["replay", Path.Combine(dir, RunRecorder.FileName), "--json"], stdout, new StringWriter()));
            using var report = System.Text.Json.JsonDocument.Parse(stdout.ToString());
            Assert.Equal((run.Total, bodies), (report.RootElement.GetProperty("total").GetInt32(), report.RootElement.GetProperty("bodyHash").GetString()));
        }
        finally { Directory.Delete(dir, true); }
    }

    // What may already sit beside the progress under the last run's names.
    [Theory]
    [InlineData("lastrun.rec", "link")]
    [InlineData("lastrun.rec.tmp", "link")]
    [InlineData("lastrun.rec.tmp", "named pipe")]
    public async Task The_last_run_is_saved_as_a_file_of_its_own_whatever_is_in_its_place(string name, string kind)
    {
        string dir = Saved.Folder();
        string outside = Path.Combine(Directory.CreateTempSubdirectory("rc-outside-").FullName, "notes.txt");
        File.WriteAllText(outside, "not the game's\n");
        string there = Path.Combine(dir, name);
        if (kind == "link") File.CreateSymbolicLink(there, outside);
        else Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(there, Mono.Unix.Native.FilePermissions.DEFFILEMODE));
        try
        {
            // A pipe with no reader blocks whoever opens it for writing: the run's end must not wait for one.
            await Task.Run(() =>
            {
                var host = RagdollGame.CreateHost(new GameOptions { Seed = 3, DataDir = dir });
                try
                {
                    host.Step(2);
                    Assert.Equal("result", new RunDriver(host).Launch(0.8f).Outcome);
                }
                finally { host.Shutdown(); }
            }).WaitAsync(TimeSpan.FromSeconds(60));

            string saved = Path.Combine(dir, RunRecorder.FileName);
            Assert.Null(global::RagdollCrash.Engine.Prefs.DataFile.NotAFile(saved));
            Assert.NotEmpty(InputRecording.Load(saved).Frames);
            Assert.Equal("not the game's\n", File.ReadAllText(outside));
        }
        finally
        {
            Directory.Delete(dir, true);
            Directory.Delete(Path.GetDirectoryName(outside)!, true);
        }
    }
}
