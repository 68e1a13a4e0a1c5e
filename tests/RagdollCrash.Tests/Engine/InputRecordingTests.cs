/*
 * Checks that a session's input, written to a file and read back, drives a second game to the same
 * end. Frames are captured either by an InputRecording attached to a host and saved afterwards, or
 * by a RecordingWriter that writes while the host plays; InputRecording.Load reads both. Replays
 * are compared by score and by RunFingerprint.OfWorld(), which take no host, so the first game's
 * values must be read before a second host exists. The other tests cover refused files, a cut-off
 * last line and frame lengths outside the clock's range.
 */
using System.Text.Json;
using RagdollCrash.Desktop;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Tests.Start;

namespace RagdollCrash.Tests.Engine;

/// <summary>A player's input, recorded frame by frame, plays the same crash again to the bit.</summary>
public sealed class InputRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own directory and the
    /// fixed file names below cannot clash.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-rec-").FullName;

    public void Dispose()
    {
        // A file still held open raises IOException here; swallowing it keeps a failed clean-up
        // from failing a test that passed.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_recorded_session_saved_and_loaded_replays_to_the_same_bodies_and_score()
    {
        // Uneven frame lengths and mouse and keyboard input, as a real window gives them.
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 3 });
        // Seed and scene are given by hand and must match how the host was made, since the replay
        // host is built from them. Attaching comes before the first step, so the recording starts
        // at frame one.
        var recording = new InputRecording { Seed = 3, FirstScene = GameScenes.Game, ScreenSize = host.ScreenSize };
        recording.Attach(host);
        host.Step(3, 1f / 58f);
        host.Click("btnNext");
        host.Input.KeyDown(Key.Enter);
        // Enter is held for 14 frames of 1/50 s and 26 of 1/61 s, about 0.71 s, so a replay that
        // assumed even frames would hold it for a different time.
        for (int i = 0; i < 40; i++) host.Frame(i % 3 == 0 ? 1f / 50f : 1f / 61f);
        host.Input.KeyUp(Key.Enter);
        for (int i = 0; i < 300; i++) host.Frame(i % 5 == 0 ? 1f / 45f : 1f / 60f);
        string bodies = RunFingerprint.OfWorld();
        int score = ScoreManager.Instance.curScore;
        // Guards the comparison below: two crashes that both scored 0 would match without proving
        // anything.
        Assert.True(score > 0, "the recorded crash scored nothing");

        var path = Path.Combine(dir, "session.rec");
        recording.Save(path);
        var loaded = InputRecording.Load(path);
        Assert.Equal(recording.Frames.Count, loaded.Frames.Count);

        var again = RagdollGame.CreateHost(new GameOptions { Seed = loaded.Seed, FirstScene = loaded.FirstScene });
        loaded.PlayInto(again);
        // The session clicks btnNext once, so index 1 shows that the mouse click survived the file
        // as well as the key.
        Assert.Equal(1, PlayerControlManager.Instance.CurrentPoseIndex);
        Assert.Equal(score, ScoreManager.Instance.curScore);
        Assert.Equal(bodies, RunFingerprint.OfWorld());
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("not json\n", "line 1")]
    [InlineData("{\"version\":1,\"seed\":\"one\",\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n", "line 1: seed: must be a whole number")]
    [InlineData("{\"version\":2,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n", "version 2")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n{\"dt\":5,\"events\":[]}\n", "line 2")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n{\"dt\":0.016,\"events\":[{\"kind\":\"Jump\",\"x\":0,\"y\":0}]}\n", "unknown event kind 'Jump'")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n{\"dt\":0.016,\"events\":[{\"kind\":\"KeyDown\",\"key\":\"31\",\"x\":0,\"y\":0}]}\n", "unknown key '31'")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n", "no frames")]
    public void A_file_that_is_not_a_recording_is_refused_with_the_line_at_fault(string text, string expected)
    {
        var path = Path.Combine(dir, "bad.rec");
        File.WriteAllText(path, text);
        var e = Assert.Throws<RecordingFormatException>(() => InputRecording.Load(path));
        Assert.Contains(expected, e.Message);
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_session_that_ends_on_the_menu_replays_to_its_last_total_and_its_bodies()
    {
        var path = Path.Combine(dir, "menu.rec");
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 4, FirstScene = GameScenes.Start });
        int total;
        string bodies;
        // The using block closes the writer before App.Run opens the same path; total and bodies
        // are declared outside it to outlive it.
        using (var writer = RecordingWriter.Create(path))
        {
            writer.Start(new InputRecording { Seed = 4, FirstScene = GameScenes.Start, ScreenSize = host.ScreenSize }, host);
            host.Step(2);
            Menu.PlayMap(host);
            host.Step(3);
            var result = new RunDriver(host).Launch(1f);
            Assert.Equal("result", result.Outcome);
            // Taken while the result is at hand, because the session then goes back to the menu;
            // the replay must still report this total although it ends in another scene.
            total = result.Total;
            host.Step(60);
            host.Click("btnTomenu1");
            host.Step(3);
            Assert.Equal(GameScenes.Start, host.CurrentScene!.Name);
            bodies = RunFingerprint.OfWorld();
        }

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, App.Run(["replay", path, "--json"], stdout, stderr));
        using var report = JsonDocument.Parse(stdout.ToString());
        Assert.Equal(GameScenes.Start, report.RootElement.GetProperty("scene").GetString());
        Assert.True(total > 0);
        Assert.Equal(total, report.RootElement.GetProperty("total").GetInt32());
        Assert.Equal(bodies, report.RootElement.GetProperty("bodyHash").GetString());
    }

    [Fact]
    public void A_recording_cut_short_by_a_kill_plays_the_frames_written_before_it()
    {
        var path = Path.Combine(dir, "cut.rec");
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 3 });
        using (var writer = RecordingWriter.Create(path))
        {
            writer.Start(new InputRecording { Seed = 3, FirstScene = GameScenes.Game, ScreenSize = host.ScreenSize }, host);
            // Pressed after Start and before the first step, so it must come back as the first
            // event of frame 0.
            host.Input.KeyDown(Key.Right);
            host.Step(5);
            // Every frame is in the file as soon as it is played, before the writer is closed.
            Assert.Equal(6, File.ReadAllLines(path).Length);
            // Six lines are the header plus one for each of five frames; Frames leaves the header
            // out.
            Assert.Equal(5, writer.Frames);
        }
        // Half a frame with no closing brace or newline, as an interrupted write leaves it. Load
        // must drop it and keep the five whole frames.
        File.AppendAllText(path, "{\"dt\":0.01");

        var loaded = InputRecording.Load(path);
        Assert.Equal(5, loaded.Frames.Count);
        Assert.Equal(Key.Right, loaded.Frames[0].Events[0].Key);
    }

    [Fact]
    public void A_stall_of_seconds_is_recorded_as_the_frame_the_clock_played_and_stays_readable()
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 3 });
        var recording = new InputRecording { Seed = 3, FirstScene = GameScenes.Game, ScreenSize = host.ScreenSize };
        recording.Attach(host);
        // Load refuses a dt of 5, as a row above shows, so the recording must hold the length the
        // clock played: 5 s becomes MaximumDeltaTime and NaN becomes 0.
        host.Frame(5f);
        host.Frame(float.NaN);
        var path = Path.Combine(dir, "stall.rec");
        recording.Save(path);

        var loaded = InputRecording.Load(path);
        Assert.Equal([GameClock.MaximumDeltaTime, 0f], loaded.Frames.Select(f => f.Seconds));
    }
}
