using RagdollCrash.Game;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>Full-power crashes from the seat poses other than the first: the rider leaves the seat.</summary>
public sealed class SeatPoseExitTests
{
    // A kneeling, lying or handle-holding rider sits deeper in its vehicle than a seated one; these poses
    // used to ride the whole crash out still held (the shop cart's handle pose dragged its feet and
    // barely moved the cart).
    [Theory]
    [InlineData("SHOP CART", 1)]
    [InlineData("SHOP CART", 2)]
    [InlineData("SHOP CART", 3)]
    [InlineData("CHAIR", 1)]
    [InlineData("CHAIR", 2)]
    [InlineData("SCOOTER", 1)]
    [InlineData("BED", 1)]
    [InlineData("BED", 2)]
    [InlineData("SKATE", 1)]
    [InlineData("SKATE", 2)]
    [InlineData("BIKE", 1)]
    [InlineData("JEEP", 1)]
    [InlineData("JEEP", 2)]
    [InlineData("SPORTBIKE", 1)]
    [InlineData("TRUCK", 1)]
    [InlineData("TRUCK", 2)]
    [InlineData("SPORTCAR", 1)]
    [InlineData("Bulldozers", 1)]
    public void Every_other_seat_pose_at_full_power_throws_the_rider_out(string name, int seat)
    {
        var host = Ride.OnVehicle(name);
        var driver = new RunDriver(host);
        driver.SelectSeatPose(seat);
        var v = Ride.Vehicle;
        bool over = false;
        v.playerMovenent.RunOver += _ => over = true;
        driver.Charge(1f);
        double t0 = host.Clock.time;
        while (!over && host.Clock.time - t0 < 60) host.Frame();
        Assert.True(over, $"the {name} run in seat pose {seat} did not end within a minute of game time");
        Assert.True(v.PlayerExit, $"the {name} rider in seat pose {seat} never left the seat");
    }
}
