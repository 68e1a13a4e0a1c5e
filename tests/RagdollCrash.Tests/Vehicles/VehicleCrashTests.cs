/*
 * Plays whole runs of the game and checks the state they leave behind: the rider, the parts, the
 * score and the scene's objects. Each test creates its host first, because the vehicle, the rider
 * and the score are then read through static instances. RunDriver charges the bar and launches;
 * the test steps frames itself until RunOver fires, a part breaks or a time limit passes. The last
 * test covers the controller around the crash: choosing a vehicle, resetting, and going back to a
 * rider on foot.
 */
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>Whole crashes on every vehicle, and the run controller's vehicle paths around them.</summary>
public sealed class VehicleCrashTests
{
    [Theory]
    [MemberData(nameof(Ride.Names), MemberType = typeof(Ride))]
    public void A_full_power_crash_throws_the_rider_out_breaks_parts_and_scores_them(string name)
    {
        var host = Ride.OnVehicle(name);
        var v = Ride.Vehicle;
        var rider = v.playerMovenent;
        string outcome = "";
        float counted = -1f;
        // The outcome doubles as the loop's flag: it stays empty while the run goes on, and
        // checkScore, asked as the run ends, decides between the two endings.
        rider.RunOver += _ => outcome = ScoreManager.Instance.checkScore() ? "result" : "reset";
        var probe = new RideProbe(rider, v);
        new RunDriver(host).Charge(1f);
        double t0 = host.Clock.time;
        while (outcome == "" && host.Clock.time - t0 < 60)
        {
            host.Frame();
            // Sampled after every frame, so a brief spike in speed or a joint pulled apart in
            // mid-crash is caught even if it has settled by the end.
            probe.Sample();
        }

        Assert.True(outcome != "", $"the {name} run did not end within a minute of game time");
        Assert.False(probe.NotFinite);
        Assert.True(probe.TopSpeed < 200f, $"a body reached {probe.TopSpeed:0} m/s");
        Assert.True(probe.WorstGap < 0.3f, $"{probe.WorstGapName} came {probe.WorstGap:0.00} m off a joint that still held");
        Assert.True(v.PlayerExit, $"the {name} rider never left the seat");
        Assert.True(rider.countTimeBone >= 1, $"the {name} crash broke no bone");
        int broken = v.PartsBroken;
        Assert.True(broken >= 1, $"the {name} lost no part");
        Assert.True(broken < v.wheelScripts.Length, $"the {name} lost every part");
        if (outcome == "result")
        {
            // The result panel's last line counts the parts once, as the run's own count gave them.
            counted = broken;
            // A whole float prints without decimals, so 3 broken parts must read "(3 TIMES)".
            // CountBreakVehicles adds to a running total on each call, so counting twice would
            // show 6 here.
            Assert.EndsWith($"({counted} TIMES)", ScoreManager.Instance.Texts[5]);
        }
    }

    // Standing on the chair at full power the rider is still held when the chair comes down the stairs:
    // its full hit on the level makes it let go, and from then on its hits count (held, it scored nothing).
    [Fact]
    public void A_held_rider_thrown_onto_the_level_lets_go_and_is_judged_from_then_on()
    {
        var host = Ride.OnVehicle("CHAIR");
        var v = Ride.Vehicle;
        while (v.currentIndexPose != 2) host.Click("btnNext");
        // Fetched only after the last pose click, since each click destroys the rider and builds
        // another; an earlier reference would point at a dead one.
        var rider = v.playerMovenent;
        var holds = rider.GetComponent<RigidbodyContact>()!.fixedJoint2DARM;
        bool over = false;
        rider.RunOver += _ => over = true;
        new RunDriver(host).Charge(1f);
        double t0 = host.Clock.time;
        while (!over && host.Clock.time - t0 < 60) host.Frame();

        // A hold counts as released if its joint is disabled or has no connected body; either one
        // is enough.
        Assert.All(holds, j => Assert.False(j.enabled && j.connectedBody is not null, "the rider still holds the chair"));
        Assert.True(ScoreManager.Instance.curScore > 0, "the thrown rider's hits scored nothing");
    }

    [Fact]
    public void Choosing_a_vehicle_rebuilds_the_run_on_it_and_each_reset_brings_a_fresh_whole_copy()
    {
        var host = RagdollCrash.Tests.Run.Play.NewGame();
        var pcm = PlayerControlManager.Instance;
        var onFoot = pcm.playerMovement!;
        // A score other than zero, so that the 0 checked below proves that changing the vehicle
        // cleared it.
        ScoreManager.Instance.SetScore(500);

        VehiclesManager.Instance!.ChangeVehicle("JEEP");
        Assert.True(pcm.isVehicles);
        Assert.True(onFoot.IsDestroyed);
        Assert.Equal(0, ScoreManager.Instance.curScore);
        var first = pcm.vehiclesMovement!;
        Assert.Equal("Vehicle JEEP", first.gameObject.name);
        Assert.Same(first.playerMovenent, pcm.CurrentRider);

        new RunDriver(host).Charge(1f);
        host.RunUntil(() => first.PartsBroken > 0, 20f);
        Assert.True(first.PartsBroken > 0);
        // Collected before the reset: a broken part has no parent any more, so it would not be
        // found under the vehicle afterwards and has to be checked by reference.
        var looseParts = first.wheelScripts.Select(w => w.gameObject).ToArray();
        host.Click("btnReset");
        host.Frame();

        Assert.True(first.IsDestroyed && first.playerMovenent.IsDestroyed);
        Assert.All(looseParts, p => Assert.True(p.IsDestroyed, $"{p.name} outlived its vehicle"));
        var fresh = pcm.vehiclesMovement!;
        Assert.NotSame(first, fresh);
        Assert.Equal(0, fresh.PartsBroken);
        Assert.Equal(0f, fresh.countBreak);
        Assert.True(fresh.rg2d.isKinematic);
        Assert.False(host.IsShown("btnEject"));
        Assert.True(host.IsShown("btnPlay"));

        // Riding without a vehicle again: the next reset builds the rider on foot and no vehicle is left.
        pcm.isVehicles = false;
        pcm.click_Reset(false);
        host.Frame();
        Assert.True(fresh.IsDestroyed);
        Assert.NotNull(pcm.playerMovement);
        Assert.False(pcm.playerMovement!.withVehicles);
        // Vehicle roots are named by this prefix and the catalogue name, as "Vehicle JEEP" above,
        // so the prefix finds a leftover of whichever vehicle.
        Assert.DoesNotContain(host.CurrentScene!.RootObjects, o => o.name.StartsWith("Vehicle ", StringComparison.Ordinal));
    }
}
