/*
 * Crashes one vehicle, then each catalogue vehicle with another seed and half the charge, then the
 * first again, and expects both matching results to be equal, doubles included.
 */
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>A vehicle run gives the same world and total to the bit whatever ran before it in the process.</summary>
public sealed class VehicleDeterminismTests
{
    static (string world, int total, int parts, double seconds) Crash(string name, float ratio, int seed = 1)
    {
        var host = Ride.OnVehicle(name, seed);
        var v = Ride.Vehicle;
        var rider = v.playerMovenent;
        bool over = false;
        // The total is settled by checkScore inside the handler, so it is ready when the loop ends
        // and TotalScore is read.
        rider.RunOver += _ => { ScoreManager.Instance.checkScore(); over = true; };
        var probe = new RideProbe(rider, v);
        new RunDriver(host).Charge(ratio);
        double t0 = host.Clock.time;
        while (!over && host.Clock.time - t0 < 60)
        {
            host.Frame();
            probe.Sample();
        }
        // Taken before Shutdown, while the world and the vehicle it reads still exist.
        var r = (RunFingerprint.OfWorld(), ScoreManager.Instance.TotalScore, v.PartsBroken, host.Clock.time - t0);
        host.Shutdown();
        return r;
    }

    [Theory]
    [InlineData("SHOP CART")]
    [InlineData("TRUCK")]
    public void The_same_run_replays_to_the_bit_after_other_runs(string name)
    {
        var first = Crash(name, 1f);
        foreach (var v in VehicleCatalogue.Shipped) Crash(v.name, 0.5f, 2);
        var again = Crash(name, 1f);
        Assert.Equal(first, again);
    }
}
