using RagdollCrash.Engine;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Run;

/// <summary>The press-and-hold power bar: it fills in one second, overshoots to 1.15, falls back, and the
/// release launches with the bar's position clipped to 0..1.</summary>
public sealed class PowerBarTests
{
    [Theory]
    [InlineData(0.5, 0.5f)]
    [InlineData(1.1, 1f)]
    [InlineData(2.3, 0f)]
    public void Releasing_after_a_hold_launches_with_the_bar_position(double seconds, float ratio)
    {
        var host = Play.NewGame();
        Assert.Equal(1f, PlayerControlManager.Instance.durationClick);

        float got = Play.Hold(host, Play.FramesOf(seconds));

        Assert.Equal(ratio, got, 0.02f);
        Assert.Equal(got, Play.Rider.Ratio);
        Assert.True(BadLogic.playing);
    }

    /// <summary>The bar turns at the first frame past 1.15; the timer restarts from 0 there, so the rest of
    /// that frame is lost and the fall counts from the turn frame's end.</summary>
    [Theory]
    [InlineData(0.901f, 0.25f, 0.25f, 0.25f, 0.25f, 0.15f, 0.001f, 0.099f)] // turn at 1.151 s, released at 1.25 s
    [InlineData(0.95f, 0.25f, 0.25f, 0.25f, 0.25f, 0.15f, 0.05f, 0.05f)]    // turn frame ends at 1.2 s: its 0.05 s overshoot is dropped
    public void After_the_turn_the_bar_falls_from_full(float ratio, params float[] frames)
    {
        var host = Play.NewGame();

        Assert.Equal(ratio, Play.Hold(host, frames), 0.003f);
    }

    [Fact]
    public void A_hold_of_sixtieths_for_one_and_a_quarter_seconds_gives_about_nine_tenths()
    {
        var host = Play.NewGame();

        // The turn is seen at 70/60 s; five frames later the bar is 5/60 below full.
        Assert.Equal(1f - 5f / 60f, Play.Hold(host, Play.FramesOf(1.25)), 0.01f);
    }

    [Fact]
    public void A_zero_launch_throws_nothing_the_body_only_drops()
    {
        var host = Play.NewGame();
        var rider = Play.Rider;
        var start = rider.gameObject.position;

        Assert.Equal(0f, Play.Hold(host));
        host.Step(6);

        Assert.False(rider.rg2d.isKinematic);
        Assert.True(rider.gameObject.position.Y < start.Y, "the released body does not drop");
        Assert.True(MathF.Abs(rider.rg2d.velocity.X) < 0.2f, $"a zero launch moves the body sideways at {rider.rg2d.velocity.X} m/s");
        Assert.True(rider.rg2d.velocity.Length() < 1.5f, $"a zero launch throws the body at {rider.rg2d.velocity.Length()} m/s");
    }

    [Fact]
    public void A_run_that_scored_nothing_resets_to_a_new_rider_in_the_same_pose_without_a_result()
    {
        var host = Play.NewGame();
        new Game.RunDriver(host).SelectPose(2);
        var rider = Play.Rider;
        // Parked flat on the roof, the lying figure settles without a hit worth points.
        rider.gameObject.position -= new System.Numerics.Vector2(0f, 0.02f);
        bool over = false;
        rider.RunOver += _ => over = true;

        Assert.Equal(0f, Play.Hold(host));
        Assert.True(host.RunUntil(() => over, 10f), "the run never ended");

        Assert.Equal(0, Game.Scoring.ScoreManager.Instance.curScore);
        Assert.NotSame(rider, Play.Rider);
        Assert.False(EngineObjectAlive(rider));
        Assert.Equal(2, PlayerControlManager.Instance.CurrentPoseIndex);
        Assert.True(Play.Rider.rg2d.isKinematic, "the new rider is not parked");
        host.Step(3);
        Assert.False(GUIManager.Instance.scoreEndGame.gameObject.activeSelf);
        Assert.False(BadLogic.pause);
        Assert.Equal(1f, host.Clock.timeScale);
        Assert.True(PlayerControlManager.Instance.btnPlay.activeSelf);
    }

    static bool EngineObjectAlive(RagdollCrash.Engine.Scene.EngineObject o) => RagdollCrash.Engine.Scene.EngineObject.Alive(o);
}
