using RagdollCrash.Game;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>The first second of a full-power launch on the long vehicles: off the start deck nose first, whole.</summary>
public sealed class DriveOffTests
{
    // The long cars used to rear up as their motors bit and flip over backwards on the start deck, throwing
    // the rider there (the same score on every map); the jeep's spare tire and the sports car's spoiler
    // snapped off against the roof on the way. The sport bike flipped the same way; the bulldozer's slipping
    // tracks crawled under two metres in its first second. Now they drive off the edge nose first, whole.
    [Theory]
    [InlineData("JEEP", 0)]
    [InlineData("JEEP", 1)]
    [InlineData("JEEP", 2)]
    [InlineData("SPORTCAR", 0)]
    [InlineData("SPORTCAR", 1)]
    [InlineData("SPORTBIKE", 0)]
    [InlineData("SPORTBIKE", 1)]
    [InlineData("Bulldozers", 0)]
    [InlineData("Bulldozers", 1)]
    public void A_vehicle_drives_off_at_full_power_without_rearing_up_or_losing_a_part(string name, int seat)
    {
        var host = Ride.OnVehicle(name);
        var driver = new RunDriver(host);
        driver.SelectSeatPose(seat);
        var v = Ride.Vehicle;
        float x0 = v.rg2d.Position.X, turn0 = v.rg2d.RotationDegrees, mostTurn = 0f;
        driver.Charge(1f);
        double t0 = host.Clock.time;
        while (host.Clock.time - t0 < 1.2)
        {
            host.Frame();
            mostTurn = MathF.Max(mostTurn, MathF.Abs(v.rg2d.RotationDegrees - turn0));
        }
        Assert.True(mostTurn < 20f, $"the {name} turned {mostTurn:0}° in its first second");
        Assert.True(v.rg2d.Position.X - x0 > 2f, $"the {name} went {v.rg2d.Position.X - x0:0.0} m in its first second");
        Assert.Equal(0, v.PartsBroken);
        Assert.False(v.PlayerExit, $"the {name} rider left the seat on the start deck");
    }
}
