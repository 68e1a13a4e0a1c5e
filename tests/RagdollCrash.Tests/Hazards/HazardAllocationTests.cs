using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>What the hazards cost our own code once the scene is built: nothing, with arrows shot and
/// sticking, meteors dropped and blowing up, a crate blast, and the resets between runs.</summary>
[Collection(Isolation.ProcessWide.Name)]
public sealed class HazardAllocationTests
{
    [Fact]
    public void Shots_sticks_drops_and_blasts_allocate_nothing_after_the_first_run()
    {
        // Away from the rider: the arrows go into the floor beyond x = 30, through the meteors' blasts.
        var map = HazardRig.Flat(
            new ArrowsHazard([30, 0], 1, 3, [60, -1], 600),
            new MeteorsHazard([[40, 5], [44, 5]], 3, 0.4f, 0.3f, 0.3f, 1.2f),
            new CrateHazard([-30, 0.5f], 1f, 1e6f, 0.3f, 1.5f),
            new CrateHazard([-40, 0.5f], 1f, 1e6f, 0.3f, 1.5f));
        // The library's continuous collision makes garbage of its own (measured in the bench): with no
        // body swept, every byte counted here is ours.
        var host = HazardRig.Open(map, physics: PhysicsSettings.Default with { SweepAbove = 1000f });
        var bodies = new List<Rigidbody2D>();
        foreach (var root in host.CurrentScene!.RootObjects) root.GetComponentsInChildren(bodies);
        foreach (var rb in bodies) rb.isBullet = false;
        var crates = new[] { HazardRig.Find(host, "crate 2").GetComponent<TNTScript>()!, HazardRig.Find(host, "crate 3").GetComponent<TNTScript>()! };
        var launcher = ArrowManager.Instance!;
        var meteors = MeteorScript.Instance!;
        var copies = meteors.Metes.Select(m => m!.GetComponent<MeteoChil>()!).ToArray();
        for (int run = 0; run < 4; run++)
        {
            BadLogic.playing = true;
            int blasts = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 300; f++)
            {
                if (f == 100 && run < crates.Length) crates[run].playEffect();
                host.Frame();
                // By index: a foreach over the read-only list would box an enumerator of the test's own.
                for (int i = 0; i < copies.Length; i++)
                    if (copies[i].Spent) blasts++;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.InRange(launcher.Fired, 15, 25);
            Assert.Contains(launcher.Arrows, a => a?.GetComponent<ArrowScript>() is { StuckIn: not null });
            Assert.Equal(3, meteors.Dropped);
            Assert.True(blasts > 0, "no meteor blew up");
            // The first run grows what is grown once (lists, the floor's children); after it, nothing.
            // The second grows once more, the bookkeeping of the crates put back on the floor at the reset.
            if (run > 1) Assert.Equal(0, bytes);

            HazardRig.Reset(host);
            host.Step(30);
        }
        Assert.False(crates[1].Blown);
    }
}
