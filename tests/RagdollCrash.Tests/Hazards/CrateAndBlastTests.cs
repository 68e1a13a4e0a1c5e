/*
 * Drops an explosive crate on the floor to find which landing speeds blow it up, and plays blasts
 * without a crate to follow their growth and end. Drop opens a new game for each threshold, so a
 * landing speed measured in one game becomes the breakForce of the next; this relies on the fall
 * repeating exactly. Blast hands back a blast that is not yet playing, and the tests start it with
 * Play and advance it one physics step per frame.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>Explosive crates and the growing blast they leave.</summary>
public sealed class CrateAndBlastTests
{
    // Dropped from 3 m onto the floor, clear of the rider: its landing is the hit.
    static GameHost Drop(float breakForce, out TNTScript crate, out ContactProbe probe)
    {
        var host = HazardRig.Open(HazardRig.Flat(new CrateHazard([4, 3], 1f, breakForce, 0.3f, 2f)));
        var go = HazardRig.Find(host, "crate 0");
        probe = go.AddComponent(new ContactProbe());
        crate = go.GetComponent<TNTScript>()!;
        // A lambda cannot capture an out parameter, so the wait below reads these local copies.
        var (p, c) = (probe, crate);
        // A crate that blows up is off before its other components hear of the hit.
        Assert.True(host.RunUntil(() => p.SpeedOf("floor") is not null || c.Blown, 3f));
        host.Step(2);
        return host;
    }

    /// <summary>
    /// The first drop's threshold of 1000 is out of reach, so its crate survives and the probe
    /// records the landing speed. Only a hit above the threshold breaks a crate: that speed against
    /// itself leaves it whole, and against the next float below it blows the crate.
    /// </summary>
    [Fact]
    public void A_hit_at_exactly_breakForce_leaves_the_crate_whole_and_one_just_above_blows_it_until_the_reset()
    {
        Drop(1000f, out _, out var measure);
        float landing = measure.SpeedOf("floor")!.Value;
        // Rules out a speed read from a crate that had hardly fallen.
        Assert.True(landing > 3f, $"landing at {landing} m/s");

        // The same landing, to the bit, against a threshold equal to it.
        Drop(landing, out var whole, out var again);
        // No tolerance here: if the landing differed at all, the crate staying whole would say
        // nothing about the equal case.
        Assert.Equal(landing, again.SpeedOf("floor"));
        Assert.False(whole.Blown);
        Assert.True(whole.gameObject.activeSelf);

        var host = Drop(MathF.BitDecrement(landing), out var blown, out _);
        Assert.True(blown.Blown);
        Assert.False(blown.gameObject.activeSelf);
        // The blast went off where the crate was, loose from it.
        Assert.Null(blown.effect.gameObject.Parent);
        Assert.Equal(blown.gameObject.position, blown.effect.gameObject.position);
        Assert.True(SlowMotionManagerIsSlow());
        Assert.Equal("blast", Play.Audio(host).LastClip);

        Assert.Equal(1, HazardCounts.Of(host.CurrentScene!)["crates"]);
        // The next run meets the crate whole again, where the map put it, and its blast gone.
        HazardRig.Reset(host);
        Assert.False(blown.Blown);
        Assert.True(blown.gameObject.activeSelf);
        Assert.Equal(new Vector2(4, 3), blown.gameObject.position);
        Assert.False(blown.effect.IsOut || blown.effect.AreaOn);
        Assert.Equal(0, HazardCounts.Of(host.CurrentScene!)["crates"]);
    }

    static bool SlowMotionManagerIsSlow() => Game.Run.SlowMotionManager.Instance.IsSlow;

    /// <summary>
    /// The holder only satisfies Make. The blast is cut loose from it and placed in the world by
    /// itself, which is why the two are awakened separately.
    /// </summary>
    static EffectTNT Blast(GameHost host, Vector2 at, float radius, float maxRadius)
    {
        var scene = host.CurrentScene!;
        var holder = scene.CreateObject("test blast holder");
        var blast = EffectTNT.Make(scene, holder, radius, maxRadius);
        blast.gameObject.SetParent(null);
        blast.gameObject.position = at;
        scene.Awaken(holder);
        scene.Awaken(blast.gameObject);
        host.Frame(0f);
        return blast;
    }

    /// <summary>
    /// The cases are a start equal to the limit, a start above it and a limit of zero. The radius
    /// must come out unchanged, so the limit is tested before any growth is added.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f)]
    [InlineData(1.5f, 1.0f)]
    [InlineData(0.5f, 0f)]
    public void A_blast_starting_at_or_above_maxRadius_switches_off_at_the_first_step(float radius, float maxRadius)
    {
        var host = HazardRig.Open(HazardRig.Flat());
        var blast = Blast(host, new Vector2(10, 1), radius, maxRadius);
        Assert.False(blast.AreaOn);

        blast.Play();
        Assert.True(blast.AreaOn);
        // The step count proves that the frame ran one physics step, so the switch-off belongs to
        // the first.
        long steps = host.Clock.fixedStepCount;
        host.Frame(host.Clock.fixedDeltaTime);
        Assert.Equal(steps + 1, host.Clock.fixedStepCount);

        Assert.False(blast.AreaOn);
        Assert.False(blast.IsPlaying);
        Assert.Equal(radius, blast.circleCollider2D.radius);
    }

    [Fact]
    public void A_blast_grows_a_tenth_a_step_shoving_a_box_out_then_goes_after_5_real_seconds_even_frozen()
    {
        var host = HazardRig.Open(HazardRig.Flat());
        var scene = host.CurrentScene!;
        var box = scene.CreateObject("box");
        box.position = new Vector2(10.8f, 0.2f);
        box.AddComponent(new Rigidbody2D());
        box.AddComponent(new BoxCollider2D { size = new Vector2(0.4f, 0.4f) });
        scene.Awaken(box);
        // The box settles first. Its near side is at 10.6, 0.6 m from the blast's centre, so the
        // starting radius of 0.3 misses it and only the growing area reaches it.
        host.Step(30);
        var blast = Blast(host, new Vector2(10, 0.2f), 0.3f, 2f);

        blast.Play();
        var radii = new List<float>();
        // The cap of 100 ends the loop if the blast never stops.
        while (blast.IsPlaying && radii.Count < 100)
        {
            host.Frame(host.Clock.fixedDeltaTime);
            radii.Add(blast.circleCollider2D.radius);
        }
        // From 0.3 to 2 takes 17 steps of 0.1 and one more to switch off, which makes 18; float
        // rounding can leave the radius just short of 2 and cost a 19th.
        Assert.InRange(radii.Count, 18, 19);
        // The last reading is left out because the step that switches the blast off need not grow
        // it.
        for (int i = 1; i < radii.Count - 1; i++) Assert.Equal(0.1f, radii[i] - radii[i - 1], 1e-4f);
        Assert.True(radii[^1] >= 2f - 1e-4f);
        Assert.False(blast.AreaOn);
        // Pushed out of the area as it grew.
        Assert.True(box.position.X - 10f > 1.8f, $"the box is at {box.position}");

        // With game time stopped only real time counts: 4.5 s is short of the five, and 0.6 s more
        // goes past them.
        GameFreeze.Freeze(host.Clock);
        foreach (var dt in Play.FramesOf(4.5)) host.Frame(dt);
        Assert.True(blast.gameObject.activeSelf);
        foreach (var dt in Play.FramesOf(0.6)) host.Frame(dt);
        Assert.False(blast.gameObject.activeSelf);
    }
}
