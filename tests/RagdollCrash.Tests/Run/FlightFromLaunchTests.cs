using RagdollCrash.Game;

namespace RagdollCrash.Tests.Run;

/// <summary>Air time and flips measure the flight: the seconds parked in the pose before the launch and
/// a seated ride along the level count nothing.</summary>
public sealed class FlightFromLaunchTests
{
    [Theory]
    [InlineData("TRUCK", 0)]
    [InlineData("SHOP CART", 0)]
    [InlineData(null, 1)]
    public void Waiting_in_the_pose_before_the_launch_changes_no_figure_of_the_run(string? vehicle, int pose)
    {
        var straight = Simulation.Run(new SimulationOptions { Vehicle = vehicle, Pose = pose, Power = 1f });
        var waited = Simulation.Run(new SimulationOptions { Vehicle = vehicle, Pose = pose, Power = 1f, WaitSeconds = 20f });

        Assert.Equal("result", straight.Outcome);
        Assert.Equal(straight.AirTime, waited.AirTime);
        Assert.Equal(straight.Flips, waited.Flips);
        Assert.Equal(straight.Total, waited.Total);
        Assert.Equal(straight.Lines, waited.Lines);
    }

    /// <summary>Seat poses that counted a flip or seconds in the air for a vehicle that never left the roof.</summary>
    [Theory]
    [InlineData("SHOP CART", 0)]
    [InlineData("CHAIR", 2)]
    [InlineData("BED", 1)]
    [InlineData("SKATE", 0)]
    [InlineData("SPORTCAR", 0)]
    [InlineData("TRUCK", 1)]
    [InlineData("Bulldozers", 0)]
    public void An_empty_bar_on_a_vehicle_flies_nothing_and_turns_no_flip(string vehicle, int seat)
    {
        var r = Simulation.Run(new SimulationOptions { Vehicle = vehicle, SeatPose = seat, Power = 0f });

        Assert.Equal("reset", r.Outcome);
        Assert.Equal(0, r.Flips);
        Assert.Equal(0f, r.AirTime);
    }
}
