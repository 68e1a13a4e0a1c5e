using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Settings;
using RagdollCrash.Tests.Prefs;

namespace RagdollCrash.Tests.Settings;

/// <summary>A session played with a smaller menu replays to the same crash: its clicks land on the
/// buttons where that menu size put them, so the recording keeps the size.</summary>
public sealed class MenuSizeRecordingTests : IDisposable
{
    readonly TempFolder tmp = new();

    public void Dispose() => tmp.Dispose();

    [Fact]
    public void A_launch_clicked_at_a_menu_size_of_60_percent_replays_to_the_same_score_and_bodies()
    {
        var path = Path.Combine(tmp.Path, "small-menu.rec");
        var settings = PlayerSettings.Defaults with { Display = PlayerSettings.Defaults.Display with { UiScale = 60 } };
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 5, Audio = new SilentAudio(), Settings = settings });
        int damage;
        string bodies;
        using (var writer = RecordingWriter.Create(path))
        {
            writer.Start(RecordingSetup.SessionHeader(host), host);
            host.Step(2);
            // By the pointer, on the next pose's arrow and the power button where the smaller menu has them.
            host.Click("btnNext");
            Assert.Equal(1, PlayerControlManager.Instance.CurrentPoseIndex);
            host.Press("btnPlay");
            host.Step(40);
            host.Release("btnPlay");
            host.Step(600);
            damage = ScoreManager.Instance.curScore;
            bodies = RunFingerprint.Of(host.CurrentScene);
        }
        host.Shutdown();
        Assert.True(damage > 0, "the click did not launch");

        var recording = InputRecording.Load(path);
        Assert.Equal(0.6f, recording.UiScale, 1e-6f);
        var replay = RagdollGame.CreateHost(RecordingSetup.ReplayOptions(recording));
        try
        {
            recording.PlayInto(replay);
            Assert.Equal(1, PlayerControlManager.Instance.CurrentPoseIndex);
            Assert.Equal(damage, ScoreManager.Instance.curScore);
            Assert.Equal(bodies, RunFingerprint.Of(replay.CurrentScene));
        }
        finally
        {
            replay.Shutdown();
        }
    }
}
