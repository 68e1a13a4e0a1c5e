using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Run;

/// <summary>The end of a run: a countdown while the body rests, the end 3.4 s after it last moved, and
/// the flip count of the body's turns.</summary>
public sealed class RestAndFlipTests
{
    /// <summary>The lying figure parked flat on the roof and set free: it settles without scoring.</summary>
    static (GameHost host, PlayerMovement rider) ParkedAndFreed()
    {
        var host = Play.NewGame();
        new RunDriver(host).SelectPose(2);
        var rider = Play.Rider;
        rider.gameObject.position -= new Vector2(0f, 0.02f);
        Play.Hold(host);
        return (host, rider);
    }

    sealed class RestWatch
    {
        public readonly List<string> Shown = new();
        public double LastFast;
        public double? EndedAt;

        public RestWatch(GameHost host, PlayerMovement rider)
        {
            LastFast = host.Clock.time;
            rider.RunOver += _ => EndedAt = host.Clock.time;
        }

        /// <summary>Runs frames until the run ends, noting the countdown texts and when the body last moved fast.</summary>
        public void Run(GameHost host, PlayerMovement rider, Action<RestWatch>? eachFrame = null, float seconds = 15f)
        {
            var text = GUIManager.Instance.txtCountdown;
            double end = host.Clock.realtimeSinceStartup + seconds;
            while (EndedAt is null && host.Clock.realtimeSinceStartup < end)
            {
                host.Frame();
                if (EndedAt is not null) break;
                if (rider.rg2d.velocity.Length() >= 1f) LastFast = host.Clock.time;
                if (text.enabled && (Shown.Count == 0 || Shown[^1] != text.text)) Shown.Add(text.text);
                eachFrame?.Invoke(this);
            }
            Assert.True(EndedAt is not null, "the run never ended");
        }
    }

    [Fact]
    public void At_rest_the_countdown_shows_three_two_one_and_the_run_ends_three_point_four_seconds_after_the_last_movement()
    {
        var (host, rider) = ParkedAndFreed();
        var watch = new RestWatch(host, rider);

        watch.Run(host, rider);

        Assert.Equal(["3", "2", "1"], watch.Shown);
        Assert.InRange(watch.EndedAt!.Value - watch.LastFast, 3.4 - 1e-4, 3.4 + 2.0 / 60);
        Assert.False(rider.IsChecking);
        Assert.False(rider.dame);
    }

    [Fact]
    public void A_nudge_to_speed_one_during_the_countdown_restarts_the_wait()
    {
        var (host, rider) = ParkedAndFreed();
        var watch = new RestWatch(host, rider);
        double? nudgedAt = null;
        bool hiddenAfterNudge = false;

        watch.Run(host, rider, w =>
        {
            if (nudgedAt is null && w.Shown.Count > 0 && w.Shown[^1] == "2")
            {
                nudgedAt = host.Clock.time;
                // The whole figure, so that the hinges do not share the push out below speed 1.
                rider.rg2d.velocity = new Vector2(0f, 3f);
                foreach (var limb in rider.rg2dchils) limb.velocity = new Vector2(0f, 3f);
            }
            else if (nudgedAt is not null && !hiddenAfterNudge && !GUIManager.Instance.txtCountdown.enabled)
            {
                hiddenAfterNudge = true;
                Assert.True(rider.dame, "a moving body again takes no damage");
            }
        });

        Assert.NotNull(nudgedAt);
        Assert.True(hiddenAfterNudge, "the countdown stayed up after the nudge");
        Assert.True(watch.LastFast > nudgedAt, "the nudge did not reach speed 1");
        Assert.Equal(["3", "2", "3", "2", "1"], watch.Shown);
        Assert.InRange(watch.EndedAt!.Value - watch.LastFast, 3.4 - 1e-4, 3.4 + 2.0 / 60);
    }

    [Fact]
    public void Damage_stops_counting_once_the_countdown_shows()
    {
        var (host, rider) = ParkedAndFreed();
        var watch = new RestWatch(host, rider);
        bool checkedOnce = false;

        watch.Run(host, rider, w =>
        {
            if (checkedOnce || !GUIManager.Instance.txtCountdown.enabled) return;
            checkedOnce = true;
            Assert.False(rider.dame);
        });

        Assert.True(checkedOnce);
    }

    /// <summary>The root's rotation in degrees, frame by frame, and the flips counted at the end. The
    /// rider is thrown with an empty bar and then held where it is, so that only the angles given turn
    /// it; NaN stands for a frame with a limb on the ground.</summary>
    [Theory]
    [InlineData(1, 0f, 90f, 180f, 270f, 360f)]
    [InlineData(0, 0f, 90f, 180f, 270f, 359f)]                              // a degree short of a whole turn
    [InlineData(0, 0f, -2f)]                                                // a tilt of 2° is no flip
    [InlineData(0, 0f, 90f, 180f, 270f, 358f, 270f, 180f, 90f, 0f, -2f)]    // there and back again
    [InlineData(1, 0f, -90f, -180f, -270f, -360f)]                          // backwards
    [InlineData(2, 0f, 120f, 240f, 360f, 480f, 600f, 720f)]
    [InlineData(1, 0f, 120f, 240f, 360f, 480f, 600f, float.NaN, 720f, 840f)]   // the ground takes the turn under way
    public void A_flip_is_a_whole_turn_in_the_air_from_the_launch(int flips, params float[] angles)
    {
        var host = Play.NewGame();
        var rider = Play.Rider;
        Play.Hold(host);
        Hover(rider);

        Turn(host, rider, angles);

        Assert.Equal(flips, rider.angleMove);
    }

    [Fact]
    public void Turns_before_the_launch_count_no_flip_and_no_air_time()
    {
        var host = Play.NewGame();
        var rider = Play.Rider;
        Assert.True(rider.rg2d.isKinematic);

        Turn(host, rider, [0f, 90f, 180f, 270f, 360f, 450f, 540f, 630f, 720f]);
        host.Step(60);

        Assert.Equal(0, rider.angleMove);
        Assert.Equal(0f, rider.timerAir);
    }

    static void Hover(PlayerMovement rider)
    {
        rider.rg2d.isKinematic = true;
        foreach (var limb in rider.rg2dchils) limb.isKinematic = true;
    }

    static void Turn(GameHost host, PlayerMovement rider, float[] angles)
    {
        foreach (var a in angles)
        {
            if (float.IsNaN(a))
            {
                // No physics step in this frame, so the contact stands as set.
                rider.isAir = false;
                host.Frame(0f);
                continue;
            }
            rider.gameObject.rotation = a;
            host.Frame();
        }
    }
}
