using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Vehicles;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>A reset ends the run for the hazards too: the rider waits for its next launch on a quiet
/// level, whatever it rides.</summary>
public sealed class HazardResetTests
{
    public static TheoryData<string?> Riders()
    {
        var data = new TheoryData<string?> { (string?)null };
        foreach (var name in VehiclesManager.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Riders))]
    public void After_a_reset_mid_run_no_hazard_acts_until_the_next_launch(string? vehicle)
    {
        var host = HazardRig.Open(HazardRig.Fixture(), vehicle: vehicle);
        var arrows = ArrowManager.Instance!;
        var meteors = MeteorScript.Instance!;
        var crate = HazardRig.Find(host, "crate 1").GetComponent<TNTScript>()!;
        Play.Hold(host, Play.FramesOf(0.5));
        Assert.True(host.RunUntil(() => meteors.Metes.Any(m => m!.GetComponent<MeteoChil>()!.Spent), 6f), "no meteor blew up");
        crate.playEffect();
        host.Step(2);
        Assert.True(arrows.Fired > 0);

        HazardRig.Reset(host);
        Assert.False(BadLogic.playing);
        foreach (var dt in Play.FramesOf(6)) host.Frame(dt);

        Assert.Equal(0, arrows.Fired);
        Assert.All(All<ArrowScript>(host), a => Assert.False(a.gameObject.activeSelf));
        Assert.Equal(0, meteors.Dropped);
        Assert.All(meteors.Metes, m => Assert.False(m!.activeSelf));
        // Every blast is gone, the meteors' and the crate's.
        Assert.All(All<EffectTNT>(host), b => Assert.False(b.IsOut || b.AreaOn));
        Assert.False(crate.Blown);
        Assert.True(crate.gameObject.activeSelf);
        // Where the map put it (settled on the floor since).
        Assert.True(System.Numerics.Vector2.Distance(new(33.4f, 0.5f), crate.gameObject.position) < 0.05f, $"the crate is at {crate.gameObject.position}");
        Assert.All(HazardCounts.Of(host.CurrentScene!), f => Assert.True(f.Value == 0, $"{f.Key} {f.Value}"));

        // The next launch brings them back.
        Play.Hold(host, Play.FramesOf(0.5));
        Assert.True(host.RunUntil(() => arrows.Fired > 0 && meteors.Dropped > 0, 3f));
    }

    static List<T> All<T>(RagdollCrash.Engine.GameHost host) where T : class
    {
        var list = new List<T>();
        foreach (var root in host.CurrentScene!.RootObjects) root.GetComponentsInChildren(list);
        return list;
    }
}
