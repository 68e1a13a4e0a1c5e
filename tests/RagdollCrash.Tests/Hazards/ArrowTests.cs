using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>The arrow launcher during a run, its reset, and what an arrow does when it hits.</summary>
public sealed class ArrowTests
{
    // Far to the right of the rider, shooting away from everything.
    static readonly ArrowsHazard Away = new([60, 3], 1, 6, [300, 3], 900);

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    // A frame at the cap holds more than one interval: still one arrow.
    [InlineData(1f / 3f)]
    public void A_long_run_fires_exactly_100_arrows_a_quarter_second_apart_one_a_frame_at_most(float frame)
    {
        var host = HazardRig.Open(HazardRig.Flat(Away));
        var launcher = ArrowManager.Instance!;
        host.Step(30);
        Assert.Equal(0, launcher.Fired);

        BadLogic.playing = true;
        var shots = new List<double>();
        while (host.Clock.time < 40.0)
        {
            int before = launcher.Fired;
            host.Frame(frame);
            Assert.InRange(launcher.Fired - before, 0, 1);
            if (launcher.Fired == before) continue;
            shots.Add(host.Clock.time);
            // Shot this frame, so still where it starts: the launcher's x and a whole metre in yMin..yMax.
            var at = launcher.Arrows[launcher.Fired - 1]!.position;
            Assert.Equal(60f, at.X);
            Assert.Equal(MathF.Round(at.Y), at.Y);
            Assert.InRange(at.Y, 1f, 6f);
        }

        Assert.Equal(ArrowManager.MaxArrows, launcher.Fired);
        Assert.Equal(ArrowManager.MaxArrows, shots.Count);
        for (int i = 1; i < shots.Count; i++) Assert.True(shots[i] - shots[i - 1] >= 0.25 - 1e-4, $"shots {i - 1} and {i} are {shots[i] - shots[i - 1]} s apart");
        Assert.Equal("arrow", Play.Audio(host).LastClip);
    }

    [Fact]
    public void Slow_motion_stretches_the_interval_between_shots_over_more_real_time()
    {
        var host = HazardRig.Open(HazardRig.Flat(Away));
        var launcher = ArrowManager.Instance!;
        var slow = SlowMotionManager.Instance;
        BadLogic.playing = true;

        // Four real seconds of bone breaks one after the other: a quarter speed all along.
        for (int f = 0; f < 240; f++)
        {
            slow._SlowOnHit();
            host.Frame();
        }

        Assert.Equal(0.25f, host.Clock.timeScale);
        // A quarter second of game time between shots: one game second, four shots, where real time
        // would have fired sixteen.
        Assert.InRange(launcher.Fired, 3, 5);
    }

    [Fact]
    public void Reset_removes_every_fired_arrow_stuck_or_flying_and_counts_from_zero_a_full_interval_later()
    {
        // Aimed along the floor at the standing rider, so some stick in limbs, some in the floor.
        var host = HazardRig.Open(HazardRig.Flat(new ArrowsHazard([8, 0], 0, 2, [-20, 0.5f], 900)));
        var launcher = ArrowManager.Instance!;
        BadLogic.playing = true;
        Assert.True(host.RunUntil(() => launcher.Fired == 12, 5f));
        host.Step(20);
        var fired = launcher.Arrows.Take(launcher.Fired).ToArray();
        Assert.Contains(fired, a => a!.GetComponent<ArrowScript>() is { StuckIn: not null });

        HazardRig.Reset(host);
        host.Frame();

        // Back in the launcher: switched off and loose from whatever held them.
        Assert.All(fired, a => Assert.True(!a!.activeSelf && a.Parent == launcher.gameObject));
        Assert.Equal(0, launcher.Fired);
        Assert.All(launcher.Arrows, Assert.Null);
        // The reset ends the run: nothing more until the next launch, and then one interval after it.
        host.Step(30);
        Assert.Equal(0, launcher.Fired);
        BadLogic.playing = true;
        double launchAt = host.Clock.time;
        Assert.True(host.RunUntil(() => launcher.Fired == 1, 1f));
        Assert.InRange(host.Clock.time - launchAt, 0.25 - 1e-4, 0.3);
    }

    [Fact]
    public void An_arrow_stuck_in_a_limb_rides_with_it_tilted_and_out_of_the_physics()
    {
        var host = HazardRig.Open(HazardRig.Flat(new ArrowsHazard([6, 1], 1, 1, [-20, 1], 900)));
        var launcher = ArrowManager.Instance!;
        launcher.ShotArrow();
        var arrow = launcher.Arrows[0]!;
        var script = arrow.GetComponent<ArrowScript>()!;
        Assert.True(host.RunUntil(() => script.StuckIn is not null, 2f));
        host.Frame();

        var limb = script.StuckIn!;
        Assert.Equal(host.Layers.NameToLayer(GameLayers.Player), limb.layer);
        Assert.Same(limb, arrow.Parent);
        Assert.False(script.enabled);
        Assert.Null(arrow.Body);
        Assert.False(arrow.GetComponent<RagdollCrash.Engine.Physics.Rigidbody2D>()!.simulated);
        // Where it hit: still on the flight line at the limb's side, not at the limb's or the world's origin.
        Assert.Equal(1f, arrow.position.Y, 0.3f);
        Assert.InRange(arrow.position.X, -0.6f, 1.2f);
        var local = GameObject.Rotate(arrow.position - limb.position, -limb.rotation);
        float tilt = arrow.rotation - limb.rotation;
        Assert.Equal(25f, arrow.rotation, 1f);

        var start = limb.position;
        BadLogic.playing = false;
        Play.Hold(host, Play.FramesOf(0.6));
        host.Step(40);

        Assert.True(Vector2.Distance(start, limb.position) > 1f, "the rider did not fly");
        Assert.Same(limb, arrow.Parent);
        var expected = limb.position + GameObject.Rotate(local, limb.rotation);
        Assert.True(Vector2.Distance(expected, arrow.position) < 1e-3f, $"arrow at {arrow.position}, expected {expected}");
        Assert.Equal(tilt, arrow.rotation - limb.rotation, 1e-3f);
    }

    [Fact]
    public void An_arrow_shot_again_after_a_reset_flies_from_the_launcher_and_sticks_again()
    {
        // The same arrow object serves both runs: it must leave its old limb and start afresh.
        var host = HazardRig.Open(HazardRig.Flat(new ArrowsHazard([6, 1], 1, 1, [-20, 1], 900)));
        var launcher = ArrowManager.Instance!;
        launcher.ShotArrow();
        var arrow = launcher.Arrows[0]!;
        var script = arrow.GetComponent<ArrowScript>()!;
        Assert.True(host.RunUntil(() => script.StuckIn is not null, 2f));
        var firstLimb = script.StuckIn!;

        HazardRig.Reset(host);
        host.Step(40);
        launcher.ShotArrow();
        Assert.Same(arrow, launcher.Arrows[0]);
        Assert.Null(script.StuckIn);
        Assert.NotNull(arrow.Body);
        Assert.Equal(new System.Numerics.Vector2(6, 1), arrow.position);
        host.Frame();
        Assert.True(arrow.position.X < 6f, $"the arrow did not fly toward its target: {arrow.position}");
        Assert.Equal(1f, arrow.position.Y, 0.01f);

        Assert.True(host.RunUntil(() => script.StuckIn is not null, 2f));
        Assert.NotSame(firstLimb, script.StuckIn);
        Assert.Equal(host.Layers.NameToLayer(GameLayers.Player), script.StuckIn!.layer);
        Assert.Equal(25f, arrow.rotation, 1f);
    }

    [Fact]
    public void An_arrow_hitting_anything_but_a_limb_or_a_platform_flies_on()
    {
        // A crate that will not blow sits in the flight line, the rider far behind the launcher.
        var host = HazardRig.Open(HazardRig.Flat(new ArrowsHazard([20, 1], 1, 1, [60, 1], 900), new CrateHazard([24, 0.8f], 1.6f, 1e6f, 0.3f, 1f)));
        var crate = HazardRig.Find(host, "crate 1");
        var probe = crate.AddComponent(new ContactProbe());
        var launcher = ArrowManager.Instance!;
        launcher.ShotArrow();
        var arrow = launcher.Arrows[0]!;
        var script = arrow.GetComponent<ArrowScript>()!;
        Assert.True(host.RunUntil(() => probe.Hits.Any(h => h.Other == arrow), 2f));
        host.Step(30);

        Assert.Null(script.StuckIn);
        Assert.True(script.enabled);
        Assert.Same(launcher.gameObject, arrow.Parent);
        Assert.NotNull(arrow.Body);
        // Still going, through the crate's place or shoving it along: past the crate's front at 23.2.
        float x = arrow.position.X;
        Assert.True(x > 25f, $"the arrow stopped at {arrow.position}");
        host.Step(15);
        Assert.True(arrow.position.X > x + 1f, $"the arrow stopped at {arrow.position}");
    }
}
