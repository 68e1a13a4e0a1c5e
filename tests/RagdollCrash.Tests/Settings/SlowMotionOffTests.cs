using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Settings;

namespace RagdollCrash.Tests.Settings;

/// <summary>Slow motion switched off shows a bone break's slow motion at normal speed, and the run,
/// played through the window's own frame, scores and ends exactly as with slow motion on.</summary>
public sealed class SlowMotionOffTests
{
    sealed record Outcome(int Damage, int Total, string Bodies, long Frames, int Shown, int Stretched);

    /// <summary>A whole run on map 0 at full power, each frame the player sees played as the window plays it.</summary>
    static Outcome PlayRun(bool slowMotion)
    {
        var settings = PlayerSettings.Defaults with { Comfort = PlayerSettings.Defaults.Comfort with { SlowMotion = slowMotion } };
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Audio = new SilentAudio(), Settings = settings });
        try
        {
            host.Step(2);
            var rider = PlayerControlManager.Instance.CurrentRider!;
            Outcome? over = null;
            int shown = 0, stretched = 0;
            long frames0 = host.Clock.frameCount;
            rider.RunOver += _ => over = new Outcome(ScoreManager.Instance.curScore, 0, RunFingerprint.Of(host.CurrentScene), host.Clock.frameCount - frames0, 0, 0);
            new RunDriver(host).Charge(1f);
            while (over is null && shown < 60 * 60)
            {
                int frames = ShownFrame.Run(host, GameHost.FrameSeconds);
                shown++;
                if (frames > 1) stretched++;
            }
            Assert.NotNull(over);
            // The result panel's total is counted up at the end of the run.
            host.Step(120);
            return over with { Total = ScoreManager.Instance.TotalScore, Shown = shown, Stretched = stretched };
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Fact]
    public void A_run_with_slow_motion_off_scores_and_ends_as_with_it_on_in_fewer_frames_shown()
    {
        var on = PlayRun(slowMotion: true);
        var off = PlayRun(slowMotion: false);

        Assert.True(on.Damage > 0, "the run scored nothing: no bone broke, so slow motion was never played");
        Assert.Equal(0, on.Stretched);
        Assert.True(off.Stretched > 0, "slow motion off never showed a slow moment faster");
        Assert.Equal(on.Damage, off.Damage);
        Assert.Equal(on.Total, off.Total);
        Assert.Equal(on.Bodies, off.Bodies);
        Assert.Equal(on.Frames, off.Frames);
        Assert.True(off.Shown < on.Shown, $"{off.Shown} frames shown with slow motion off, {on.Shown} with it on");
    }
}
