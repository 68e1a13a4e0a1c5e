using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>Gentle launches on every seat pose of every vehicle: nothing breaks and nothing scores.</summary>
public sealed class GentleLaunchTests
{
    // A gentle launch rolls the vehicle at most off the roof's edge: the rider stays seated, nothing breaks,
    // and the seat's jostling on the way scores nothing. Every seat pose: a kneeling rider on the chair used
    // to tip off and score 518, a standing one 1,428, and the shop cart's head-first rider broke its bumper.
    [Theory]
    [MemberData(nameof(Ride.Seats), MemberType = typeof(Ride))]
    public void A_tenth_of_the_bar_or_none_scores_and_breaks_nothing_on_every_seat_pose(string name, int seat)
    {
        foreach (float ratio in new[] { 0f, 0.1f })
        {
            var launch = Ride.Launch(name, seat, ratio);
            var (host, v, rider) = (launch.Host, launch.Vehicle, launch.Rider);
            double t0 = host.Clock.time;
            while (!launch.Over && host.Clock.time - t0 < 60) host.Frame();

            string run = $"the {name} in seat pose {seat} at {ratio}";
            Assert.True(launch.Over, $"{run} did not end within a minute of game time");
            Assert.False(v.PlayerExit, $"{run}: the rider left the seat");
            Assert.Equal(0, v.PartsBroken);
            Assert.Equal(0, rider.countTimeBone);
            Assert.Equal(0, ScoreManager.Instance.curScore);
            host.Shutdown();
        }
    }
}
