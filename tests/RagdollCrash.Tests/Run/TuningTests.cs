using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Tests.Run;

/// <summary>
/// What the tuning promises, on real launches from map 0's start block: the harder the throw, the
/// bigger the crash; the take-off itself and a fall on the block break nothing; and a body lying on
/// the block is on the ground, not in the air.
/// </summary>
public sealed class TuningTests
{
    public static readonly TheoryData<int> Poses = new() { 0, 1, 2, 3 };

    // The seed plays no part in a run on foot (the bench's sweep shows seeds 1-3 alike), so one will do.
    static SimulationResult Launch(int pose, float ratio)
    {
        var host = Play.NewGame();
        var run = new RunDriver(host);
        run.SelectPose(pose);
        return run.Launch(ratio);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_full_power_launch_scores_at_least_five_times_a_launch_without_power_and_breaks_bones_only_in_the_crash(int pose)
    {
        var still = Launch(pose, 0f);
        var full = Launch(pose, 1f);

        Assert.Equal("result", full.Outcome);
        Assert.True(full.Total >= 5 * still.Total, $"{full.PoseName}: ratio 0 scores {still.Total}, ratio 1 only {full.Total}");
        Assert.True(full.Bones >= 1, $"{full.PoseName}: a full-power crash broke no bone");
        // The launch itself lasts one physics step; the crash comes after a flight of well over a second.
        Assert.NotNull(full.FirstHitSeconds);
        Assert.True(full.FirstHitSeconds > 1.0, $"{full.PoseName}: the first scored hit came {full.FirstHitSeconds:0.000} s after the release, at take-off");
        // Falling from the start block, whatever the pose, breaks no bone.
        Assert.Equal(0, still.Bones);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(0.95f)]
    [InlineData(1f)]
    public void Standing_launched_hard_scores_nothing_while_the_feet_leave_the_roof(float ratio)
    {
        var host = Play.NewGame();
        var run = new RunDriver(host);
        run.SelectPose(0);
        var rider = Play.Rider;

        run.Charge(ratio);
        // The launch step and the frames after it, while the feet are still near the roof.
        while (host.Clock.time - run.ReleasedAt < 0.3)
        {
            host.Frame();
            int score = ScoreManager.Instance.curScore;
            Assert.True(score == 0, $"{score} points {host.Clock.time - run.ReleasedAt:0.000} s after the release, at take-off");
            Assert.False(SlowMotionManager.Instance.IsSlow, "a take-off hit slowed the game down");
        }

        Assert.True(rider.rg2d.velocity.Length() > 5f, "the rider was not launched");
        Assert.True(rider.rg2d.Position.X > -2f, "the rider has not left its start");
        Assert.Equal(0, rider.countTimeBone);
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_bar_throws_by_the_riders_launch_curve_so_half_the_bar_is_a_quarter_throw(int pose)
    {
        double Speed(float ratio)
        {
            var host = Play.NewGame();
            var run = new RunDriver(host);
            run.SelectPose(pose);
            run.Charge(ratio);
            // The launch force acts in the first step after the release; its speed is read a step later.
            long step = host.Clock.fixedStepCount;
            while (host.Clock.fixedStepCount < step + 2) host.Frame();
            return Play.Rider.rg2d.velocity.Length();
        }

        double expected = Math.Pow(0.5, RagdollCrash.Game.Rider.RiderTuning.Default.LaunchCurve);
        double share = Speed(0.5f) / Speed(1f);
        Assert.Equal(0.25, expected);
        Assert.InRange(share, expected * 0.8, expected * 1.25);
    }

    [Fact]
    public void Crumpling_on_the_block_without_power_counts_no_air_time_and_no_flip()
    {
        var host = Play.NewGame();
        var run = new RunDriver(host);
        run.SelectPose(0);
        var rider = Play.Rider;
        bool over = false;
        rider.RunOver += _ => over = true;

        run.Charge(0f);
        // The figure folds up on the roof, its root mostly held above the sensor's reach by its own
        // legs and arms; only a foot skipping off the roof for a frame or two is in the air.
        host.RunUntil(() => over, 20f);

        Assert.True(over, "the run never ended");
        Assert.True(rider.rg2d.Position.Y > 7.9f, "the figure left the start block");
        Assert.True(rider.timerAir < 0.1f, $"{rider.timerAir} s of air time on the roof");
        Assert.Equal(0f, rider.angleMove);
    }
}
