/*
 * Plays whole runs from a charged launch to the result panel and checks what they leave behind.
 * FullPowerRun builds a new game, launches pose 0 on a full bar and steps frames until RunOver
 * fires, passing them to AssertSound on the way and returning the end state as Figures. The tests
 * then read the singletons and GameHost.Current that the run left in place, so FullPowerRun has to
 * be called before any of those reads.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Run;

/// <summary>A real launch from the first pose at full power, played through the HUD to its result.</summary>
public sealed class FullRunTests
{
    /// <summary>
    /// Record equality compares each field exactly, floats included, and the same-seed test rests
    /// on that: a field added here becomes part of what two equal runs must share.
    /// </summary>
    sealed record Figures(int Damage, int Bones, float Flips, float Air, int Total, long Frames, float MinScale, Vector2 Rest);

    static Figures FullPowerRun(int seed)
    {
        var host = Play.NewGame(seed);
        var run = new RunDriver(host);
        run.SelectPose(0);
        var rider = Play.Rider;
        bool over = false;
        rider.RunOver += _ => over = true;
        // Both marks are taken before the charge, so Frames and the 60 s limit also cover any time
        // the bar is held.
        long frames0 = host.Clock.frameCount;
        double game0 = host.Clock.time;

        run.Charge(1f);
        Assert.Equal(1f, rider.Ratio);
        float minScale = 1f;
        // The limit counts game seconds, so slow motion allows more frames before it is reached.
        while (!over && host.Clock.time - game0 < 60)
        {
            host.Frame();
            minScale = MathF.Min(minScale, host.Clock.timeScale);
            // RunOver is raised from within a frame, so the frame that ends the run is not
            // checked.
            if (!over) AssertSound(rider, host.Clock.frameCount);
        }

        Assert.True(over, "the run did not end within a minute of game time");
        return new Figures(ScoreManager.Instance.curScore, rider.countTimeBone, rider.angleMove, rider.timerAir,
            ScoreManager.Instance.TotalScore, host.Clock.frameCount - frames0, minScale, rider.gameObject.position);
    }

    /// <summary>No number went bad, no joint came apart, nothing fell through the floor.</summary>
    static void AssertSound(PlayerMovement rider, long frame)
    {
        Check(rider.rg2d, null);
        foreach (var limb in rider.Limbs) Check(limb.gameObject.body!, limb.Hinge.connectedBody);

        // The root body passes a null parent and skips the gap test; each limb is measured against
        // the body its hinge connects to.
        void Check(RagdollCrash.Engine.Physics.Rigidbody2D body, RagdollCrash.Engine.Physics.Rigidbody2D? parent)
        {
            var p = body.Position;
            string name = body.gameObject.name;
            // Finiteness comes first because a NaN would also fail both comparisons below, with a
            // misleading message.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(body.velocity.X) && float.IsFinite(body.velocity.Y), $"{name} is not finite at frame {frame}");
            Assert.True(p.Y > -1f, $"{name} fell through the floor to y = {p.Y} at frame {frame}");
            if (parent is not null)
            {
                // The gap runs between body positions, not hinge anchors, so the 1 m limit must
                // leave room for the normal spacing of joined bodies.
                float gap = Vector2.Distance(p, parent.Position);
                Assert.True(gap < 1f, $"{name} is {gap:0.00} m from its parent at frame {frame}: the ragdoll came apart");
            }
        }
    }

    [Fact]
    public void A_full_power_launch_breaks_bones_slows_down_scores_and_ends_frozen_behind_the_result()
    {
        var f = FullPowerRun(1);

        Assert.True(f.Bones >= 1, "no bone broke");
        Assert.True(f.MinScale < 1f, "the game never slowed down");
        Assert.True(f.Damage > 0, "no damage scored");
        Assert.True(f.Air > 0f);
        // An absolute x on the map, not a distance from the start.
        Assert.True(f.Rest.X > 3f, $"the body came to rest at x = {f.Rest.X}: it was not thrown forward");
        Assert.True(GUIManager.Instance.scoreEndGame.gameObject.activeSelf, "no result panel");
        Assert.True(BadLogic.pause);
        Assert.False(BadLogic.playing);
        Assert.Equal(0f, GameHost.Current!.Clock.timeScale);
        Assert.False(GUIManager.Instance.txtCountdown.enabled);

        var score = ScoreManager.Instance;
        Assert.Equal(f.Damage.ToString(System.Globalization.CultureInfo.InvariantCulture), score.Texts[score.DamageScore.index]);
        Assert.True(f.Total >= f.Damage);
        Assert.Equal(f.Total.ToString(System.Globalization.CultureInfo.InvariantCulture), RagdollCrash.Game.Scoring.ScoreManager.Instance.txtScore.text);

        // Frozen: frames pass, nothing moves and the game clock stands.
        var host = GameHost.Current!;
        double t = host.Clock.time;
        var at = Play.Rider.gameObject.position;
        host.Step(30);
        Assert.Equal(t, host.Clock.time);
        Assert.Equal(at, Play.Rider.gameObject.position);
        Assert.Equal(0f, host.Clock.timeScale);
    }

    [Fact]
    public void Play_again_from_the_result_unfreezes_with_a_new_parked_rider()
    {
        FullPowerRun(1);
        var host = GameHost.Current!;
        // Taken before the click, since Play.Rider follows the manager to whichever rider is
        // current.
        var old = Play.Rider;

        host.Click("btnRePlay");
        host.Step(2);

        Assert.False(GUIManager.Instance.scoreEndGame.gameObject.activeSelf);
        Assert.False(BadLogic.pause);
        Assert.Equal(1f, host.Clock.timeScale);
        Assert.NotSame(old, Play.Rider);
        Assert.True(Play.Rider.rg2d.isKinematic);
        Assert.Equal(0, ScoreManager.Instance.curScore);
        Assert.True(PlayerControlManager.Instance.btnPlay.activeSelf);
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_run()
    {
        // Both runs share one process, so state left in the singletons by the first would show up
        // as a difference in the second.
        var a = FullPowerRun(1);
        var b = FullPowerRun(1);

        Assert.Equal(a, b);
    }

    [Fact]
    public void The_headless_simulation_reports_the_same_figures_as_the_run_played_frame_by_frame()
    {
        var played = FullPowerRun(1);
        // Pose, power and seed must match what FullPowerRun uses, or the figures cannot agree.
        var sim = Simulation.Run(new SimulationOptions { Pose = 0, Power = 1f, Seed = 1 });

        Assert.Equal("result", sim.Outcome);
        Assert.Equal(played.Damage, sim.Damage);
        Assert.Equal(played.Bones, sim.Bones);
        // The cast drops the fraction: 2.9 flips would compare as 2.
        Assert.Equal((int)played.Flips, sim.Flips);
        Assert.Equal(played.Total, sim.Total);
    }
}
