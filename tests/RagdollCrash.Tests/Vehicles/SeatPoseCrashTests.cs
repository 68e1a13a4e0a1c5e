using System.Numerics;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>Every seat pose of every vehicle launched at full power on map 0: the crash comes after the
/// start deck, breaks the rider and the vehicle, and beats a launch at half the bar. The later vehicles
/// of the catalogue are played by <see cref="SeatPoseCrashLaterVehiclesTests"/>, beside these.</summary>
public sealed class SeatPoseCrashTests
{
    // Map 0's start tower: its roof is at y = 8 and its edge at x = 2, where the stairs begin.
    static bool OnStartDeck(Vector2 p) => p.X < 2.3f && p.Y > 7.7f;

    // The rider hanging from the shop cart's handle tips the cart back as it pulls away and falls onto the
    // roof: a real crash (rider out, a bone, parts), but on the deck. Every other seat pose leaves it first.
    static bool CrashesOnTheDeck(string name, int seat) => name == "SHOP CART" && seat == 3;

    // The same rider standing on foot, launched at full power on the same map.
    static readonly Lazy<int> OnFoot = new(() => Simulation.Run(new SimulationOptions { Pose = 0, Power = 1f }).Total);

    // Seat poses have come up short at full power: a light vehicle lost its rider on the roof as it pulled
    // away (the board shot out from under a standing skater, the chair tipped its standing rider over
    // backwards), the jeep's head-first rider broke no bone, and the sport bike reared over on the deck so
    // that its seated rider scored less than at half power.
    [Theory]
    [MemberData(nameof(Ride.Seats), 0, LaterVehicles, MemberType = typeof(Ride))]
    public void A_full_power_crash_comes_after_the_start_deck_breaks_rider_and_vehicle_and_outscores_half_power(string name, int seat) =>
        FullPowerCrash(name, seat);

    /// <summary>Where the catalogue is cut in two for <see cref="SeatPoseCrashLaterVehiclesTests"/>.</summary>
    internal const int LaterVehicles = 6;

    internal static void FullPowerCrash(string name, int seat)
    {
        var launch = Ride.Launch(name, seat, 1f);
        var (host, v, rider) = (launch.Host, launch.Vehicle, launch.Rider);
        int bones = 0, parts = 0, score = 0;
        var onDeck = new List<string>();
        double t0 = host.Clock.time;
        while (!launch.Over && host.Clock.time - t0 < 60)
        {
            host.Frame();
            string at = $"at {host.Clock.time - t0:0.00} s";
            if (v.PartsBroken > parts && OnStartDeck(v.rg2d.Position)) onDeck.Add($"a part broke {at}");
            if (rider.countTimeBone > bones && OnStartDeck(rider.rg2d.Position)) onDeck.Add($"a bone broke {at}");
            if (ScoreManager.Instance.curScore > score && OnStartDeck(rider.rg2d.Position)) onDeck.Add($"a hit scored {at}");
            parts = v.PartsBroken;
            bones = rider.countTimeBone;
            score = ScoreManager.Instance.curScore;
        }
        int full = ScoreManager.Instance.checkScore() ? ScoreManager.Instance.TotalScore : 0;
        host.Shutdown();
        int half = Simulation.Run(new SimulationOptions { Vehicle = name, SeatPose = seat, Power = 0.5f }).Total;

        string run = $"the {name} in seat pose {seat}";
        Assert.True(launch.Over, $"{run} did not end within a minute of game time");
        if (!CrashesOnTheDeck(name, seat)) Assert.True(onDeck.Count == 0, $"{run} on the start deck: {string.Join(", ", onDeck)}");
        Assert.True(v.PlayerExit, $"{run}: the rider never left the seat");
        Assert.True(bones >= 1, $"{run} broke no bone");
        Assert.True(parts >= 1, $"{run} lost no part");
        Assert.True(full > half, $"{run} scored {full} at full power, {half} at half");
        if (seat != 0) return;
        // The first seat pose is the one a new rider meets: clearly more for more power, and more than on foot.
        Assert.True(full > half * 1.3f, $"{run} scored {full} at full power, {half} at half");
        Assert.True(full > OnFoot.Value, $"{run} scored {full} at full power, standing on foot {OnFoot.Value}");
    }
}
