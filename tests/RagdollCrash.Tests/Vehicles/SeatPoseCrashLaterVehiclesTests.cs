namespace RagdollCrash.Tests.Vehicles;

/// <summary>The seat poses of the later vehicles of the catalogue, as <see cref="SeatPoseCrashTests"/>
/// plays the first ones: a class of their own so that the two halves run side by side.</summary>
public sealed class SeatPoseCrashLaterVehiclesTests
{
    [Theory]
    [MemberData(nameof(Ride.Seats), SeatPoseCrashTests.LaterVehicles, int.MaxValue, MemberType = typeof(Ride))]
    public void A_full_power_crash_comes_after_the_start_deck_breaks_rider_and_vehicle_and_outscores_half_power(string name, int seat) =>
        SeatPoseCrashTests.FullPowerCrash(name, seat);
}
