using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>The heavy vehicles' crashes seat pose by seat pose: the harder the launch, the bigger the wreck.</summary>
public sealed class HeavyVehicleCrashTests
{
    // The same rider standing on foot, launched at full power on the same map.
    static readonly Lazy<SimulationResult> OnFoot = new(() => Launch(null, 0, 1f));

    // Seat poses have come up short at full power: the jeep's head-first rider broke no bone, and the sport
    // bike reared over on the start deck, so that its seated rider scored less than at half power.
    [Theory]
    [InlineData("JEEP", 0)]
    [InlineData("JEEP", 1)]
    [InlineData("JEEP", 2)]
    [InlineData("SPORTBIKE", 0)]
    [InlineData("SPORTBIKE", 1)]
    [InlineData("TRUCK", 0)]
    [InlineData("TRUCK", 1)]
    [InlineData("TRUCK", 2)]
    [InlineData("SPORTCAR", 0)]
    [InlineData("SPORTCAR", 1)]
    [InlineData("Bulldozers", 0)]
    [InlineData("Bulldozers", 1)]
    public void Every_seat_pose_at_full_power_breaks_the_rider_and_the_vehicle_and_outscores_half_power(string name, int seat)
    {
        var full = Launch(name, seat, 1f);
        var half = Launch(name, seat, 0.5f);

        string run = $"the {name} in seat pose {seat} at full power";
        Assert.Equal("result", full.Outcome);
        Assert.True(full.RiderOut, $"{run}: the rider never left the seat");
        Assert.True(full.Bones >= 1, $"{run} broke no bone");
        Assert.True(full.VehicleParts >= 1, $"{run} lost no part");
        Assert.True(full.Total > half.Total, $"{run} scored {full.Total}, at half power {half.Total}");
        if (seat == 0) Assert.True(full.Total > OnFoot.Value.Total, $"{run} scored {full.Total}, standing on foot {OnFoot.Value.Total}");
    }

    static SimulationResult Launch(string? vehicle, int seat, float ratio)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Audio = new SilentAudio(), Vehicle = vehicle });
        host.Step(2);
        var driver = new RunDriver(host);
        if (vehicle is not null) driver.SelectSeatPose(seat);
        else driver.SelectPose(0);
        var result = driver.Launch(ratio);
        host.Shutdown();
        return result;
    }
}
