using RagdollCrash.Engine;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Run;

/// <summary>Slow motion after a broken bone lasts until a whole window of real time passes without a new
/// request; the physics step shrinks with the time scale; a paused game keeps its time scale.</summary>
public sealed class SlowMotionTests
{
    static SlowMotionManager Slow(GameHost host)
    {
        var slow = SlowMotionManager.Instance;
        slow.realtimeCDOnHit = 1f;
        slow.timeSacleOnHit = 0.2f;
        return slow;
    }

    /// <summary>Requests slow motion at the given real seconds and returns when it ended, frames of 1/60 s.</summary>
    static double EndOfSlowMotion(GameHost host, double[] requests)
    {
        var slow = Slow(host);
        double t0 = host.Clock.realtimeSinceStartup;
        int next = 0;
        while (host.Clock.realtimeSinceStartup - t0 < 8)
        {
            double now = host.Clock.realtimeSinceStartup - t0;
            while (next < requests.Length && now >= requests[next] - 1e-4)
            {
                slow._SlowOnHit();
                next++;
            }
            host.Frame();
            now = host.Clock.realtimeSinceStartup - t0;
            if (next == requests.Length && !slow.IsSlow) return now;
            Assert.True(slow.IsSlow, $"slow motion ended at {now:0.000} s, before the request at {(next < requests.Length ? requests[next] : 0):0.000} s");
            Assert.Equal(0.2f, host.Clock.timeScale, 1e-6f);
            Assert.Equal(0.004f, host.Clock.fixedDeltaTime, 1e-6f);
        }
        throw new Xunit.Sdk.XunitException("slow motion never ended");
    }

    [Theory]
    [InlineData(1.0, 0.0)]
    [InlineData(2.0, 0.0, 0.5)]
    [InlineData(3.0, 0.0, 0.5, 1.5)]
    [InlineData(2.0, 0.0, 0.2, 0.4, 0.9)] // many requests in one window still extend it by one
    public void Slow_motion_lasts_until_a_whole_window_passes_without_a_request(double ends, params double[] requests)
    {
        var host = Play.NewGame();

        double end = EndOfSlowMotion(host, requests);

        Assert.InRange(end, ends - 1e-4, ends + 2.0 / 60);
        host.Frame();
        Assert.Equal(1f, host.Clock.timeScale);
        Assert.Equal(0.02f, host.Clock.fixedDeltaTime, 1e-6f);
    }

    [Fact]
    public void In_slow_motion_half_a_real_second_holds_a_tenth_of_game_time_in_steps_of_four_milliseconds()
    {
        var host = Play.NewGame();
        Slow(host)._SlowOnHit();
        host.Frame();
        double game0 = host.Clock.time;
        long steps0 = host.Clock.fixedStepCount;

        host.Step(30);

        Assert.Equal(0.1, host.Clock.time - game0, 1e-4);
        // 25 steps of 0.004 s, plus those the game time left over from before the switch still pays for.
        Assert.InRange(host.Clock.fixedStepCount - steps0, 24, 30);
    }

    [Fact]
    public void While_the_game_is_paused_the_time_scale_is_left_alone()
    {
        var host = Play.NewGame();
        var slow = Slow(host);
        BadLogic.pause = true;
        host.Clock.timeScale = 0f;
        float step = host.Clock.fixedDeltaTime;

        slow._SlowOnHit();
        host.Step(10);

        Assert.Equal(0f, host.Clock.timeScale);
        Assert.Equal(step, host.Clock.fixedDeltaTime);

        BadLogic.pause = false;
        host.Frame();
        Assert.Equal(0.2f, host.Clock.timeScale, 1e-6f);
    }
}
