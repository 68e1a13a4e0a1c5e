using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Tests.Engine;

/// <summary>A player's input, recorded frame by frame, plays the same crash again to the bit.</summary>
public sealed class InputRecordingTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-rec-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_recorded_session_saved_and_loaded_replays_to_the_same_bodies_and_score()
    {
        // Uneven frame lengths and mouse and keyboard input, as a real window gives them.
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 3 });
        var recording = new InputRecording { Seed = 3, FirstScene = GameScenes.Game, ScreenSize = host.ScreenSize };
        recording.Attach(host);
        host.Step(3, 1f / 58f);
        host.Click("btnNext");
        host.Input.KeyDown(Key.Enter);
        for (int i = 0; i < 40; i++) host.Frame(i % 3 == 0 ? 1f / 50f : 1f / 61f);
        host.Input.KeyUp(Key.Enter);
        for (int i = 0; i < 300; i++) host.Frame(i % 5 == 0 ? 1f / 45f : 1f / 60f);
        string bodies = RunFingerprint.OfWorld();
        int score = ScoreManager.Instance.curScore;
        Assert.True(score > 0, "the recorded crash scored nothing");

        var path = Path.Combine(dir, "session.rec");
        recording.Save(path);
        var loaded = InputRecording.Load(path);
        Assert.Equal(recording.Frames.Count, loaded.Frames.Count);

        var again = RagdollGame.CreateHost(new GameOptions { Seed = loaded.Seed, FirstScene = loaded.FirstScene });
        loaded.PlayInto(again);
        Assert.Equal(1, PlayerControlManager.Instance.CurrentPoseIndex);
        Assert.Equal(score, ScoreManager.Instance.curScore);
        Assert.Equal(bodies, RunFingerprint.OfWorld());
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("not json\n", "line 1")]
    [InlineData("{\"version\":2,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n", "version 2")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n{\"dt\":5,\"events\":[]}\n", "line 2")]
    [InlineData("{\"version\":1,\"seed\":1,\"scene\":\"TEST\",\"map\":0,\"width\":1280,\"height\":720}\n{\"dt\":0.016,\"events\":[{\"kind\":\"Jump\",\"x\":0,\"y\":0}]}\n", "unknown event kind 'Jump'")]
    public void A_file_that_is_not_a_recording_is_refused_with_the_line_at_fault(string text, string expected)
    {
        var path = Path.Combine(dir, "bad.rec");
        File.WriteAllText(path, text);
        var e = Assert.Throws<RecordingFormatException>(() => InputRecording.Load(path));
        Assert.Contains(expected, e.Message);
        Assert.Contains(path, e.Message);
    }
}
