using RagdollCrash.Game;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>
/// What each vehicle loses in a stored crash: every seat pose at full power, seed 1, on map 0 (no moving
/// hazards, so only the vehicle, its rider and the map decide it). A change to a vehicle's tuning, its
/// joints or the physics shows here as a part that no longer breaks, or breaks where it held. Wheels
/// rarely go: the skate's back wheel and the truck's rear wheel are the rows that hold their break force
/// to account (at twice the force both stay on).
/// </summary>
public sealed class VehicleBreakupTableTests
{
    [Theory]
    [InlineData("SHOP CART", 0, "basket, bumper", 6)]
    [InlineData("SHOP CART", 1, "basket, handle, bumper", 3)]
    [InlineData("SHOP CART", 2, "basket, handle, bumper", 3)]
    [InlineData("SHOP CART", 3, "basket, bumper", 1)]
    [InlineData("CHAIR", 0, "backrest, armrest", 6)]
    [InlineData("CHAIR", 1, "backrest, armrest", 4)]
    [InlineData("CHAIR", 2, "backrest, armrest", 5)]
    [InlineData("SCOOTER", 0, "handlebar, brake", 3)]
    [InlineData("SCOOTER", 1, "handlebar", 5)]
    [InlineData("BED", 0, "mattress, headboard, footboard, side rail", 6)]
    [InlineData("BED", 1, "mattress, headboard, footboard, side rail", 6)]
    [InlineData("BED", 2, "mattress, headboard, footboard", 7)]
    [InlineData("SKATE", 0, "front wheel, front truck, tail", 4)]
    [InlineData("SKATE", 1, "front truck, tail", 3)]
    [InlineData("SKATE", 2, "back wheel, back truck, tail", 3)]
    [InlineData("BIKE", 0, "handlebars, saddle, fork", 5)]
    [InlineData("BIKE", 1, "back wheel, handlebars, saddle, fork", 4)]
    [InlineData("JEEP", 0, "roll bar, windshield, front bumper, spare tire", 5)]
    [InlineData("JEEP", 1, "roll bar, windshield, front bumper, spare tire", 9)]
    [InlineData("JEEP", 2, "roll bar, windshield, front bumper, spare tire", 3)]
    [InlineData("SPORTBIKE", 0, "fairing, seat, handlebars, exhaust", 11)]
    [InlineData("SPORTBIKE", 1, "fairing, seat, handlebars, exhaust", 9)]
    [InlineData("TRUCK", 0, "cargo box, door, front bumper, exhaust", 11)]
    [InlineData("TRUCK", 1, "rear wheel, cargo box, door, front bumper, exhaust", 9)]
    [InlineData("TRUCK", 2, "front wheel, cargo box, door, front bumper, exhaust", 6)]
    [InlineData("SPORTCAR", 0, "spoiler, door, hood, front bumper", 10)]
    [InlineData("SPORTCAR", 1, "spoiler, door, hood, front bumper", 6)]
    [InlineData("Bulldozers", 0, "blade, exhaust, roof, ripper", 11)]
    [InlineData("Bulldozers", 1, "blade, exhaust, roof, ripper", 8)]
    public void A_full_power_crash_on_map_0_breaks_these_parts_and_bones(string name, int seat, string parts, int bones)
    {
        var host = Ride.OnVehicle(name);
        var driver = new RunDriver(host);
        driver.SelectSeatPose(seat);
        var result = driver.Launch(1f);
        var lost = Ride.Vehicle.wheelScripts.Where(w => w.checkVehibreak()).Select(w => w.gameObject.name);
        var seen = (string.Join(", ", lost), result.Bones);
        host.Shutdown();

        Assert.Equal("result", result.Outcome);
        Assert.Equal((parts, bones), seen);
    }
}
