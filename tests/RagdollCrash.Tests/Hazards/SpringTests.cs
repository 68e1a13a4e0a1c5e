/*
 * Checks a spring pad against boxes and against the rider: what lands on the plate is thrown up,
 * what meets the side is not. Everything advances one physics step per frame, so speeds and
 * heights can be sampled between steps. The launch count is read from the pad itself and through
 * HazardCounts, and the reset must clear it and put the plate back.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>Spring pads throw back up what lands on their plate, and count their launches until the reset.</summary>
public sealed class SpringTests
{
    /// <summary>
    /// Adds a loose box 0.3 m on each side, centred on the given point and already moving at the
    /// given velocity.
    /// </summary>
    static GameObject Box(GameHost host, Vector2 at, Vector2 velocity)
    {
        var scene = host.CurrentScene!;
        var box = scene.CreateObject("box");
        box.position = at;
        var body = box.AddComponent(new Rigidbody2D());
        box.AddComponent(new BoxCollider2D { size = new Vector2(0.3f, 0.3f) });
        scene.Awaken(box);
        body.velocity = velocity;
        return box;
    }

    [Fact]
    public void A_box_landing_on_the_plate_leaves_at_the_boost_once_and_one_sliding_into_the_side_is_not_thrown()
    {
        var host = HazardRig.Open(HazardRig.Flat(new SpringHazard([10, 0], 2f)));
        var pad = HazardRig.Find(host, "spring 0").GetComponent<SpringPad>()!;

        // At a height of 0.15 the box's underside is on the floor, so it slides towards the pad
        // instead of dropping onto it.
        var side = Box(host, new Vector2(6f, 0.15f), new Vector2(6f, 0f));
        var drop = Box(host, new Vector2(10f, 3f), Vector2.Zero);
        float highest = 0f, sideHighest = 0f;
        // Runs until the falling box turns upwards, or for 60 steps at most if it is never thrown.
        for (int i = 0; i < 60 && drop.Body!.velocity.Y <= 0f; i++)
        {
            host.Frame(host.Clock.fixedDeltaTime);
            sideHighest = MathF.Max(sideHighest, side.Body!.velocity.Y);
        }
        // The speed is read before each step, so the first reading is the one that ended the loop
        // above. Ten steps also leave time for a second launch, which the count of 1 rules out.
        for (int i = 0; i < 10; i++)
        {
            highest = MathF.Max(highest, drop.Body!.velocity.Y);
            host.Frame(host.Clock.fixedDeltaTime);
            sideHighest = MathF.Max(sideHighest, side.Body!.velocity.Y);
        }

        // One step of gravity takes 0.2 m/s off before the first reading.
        Assert.InRange(highest, SpringHazard.DefaultBoost - 0.25f, SpringHazard.DefaultBoost + 0.01f);
        Assert.Equal(1, pad.Launches);
        Assert.True(side.position.X < 9f, $"the side box went through to {side.position}");
        Assert.True(sideHighest < 1f, $"the side box was thrown up at {sideHighest} m/s");
    }

    [Fact]
    public void A_rider_on_a_pad_is_thrown_up_the_result_lists_its_launches_and_the_reset_clears_them()
    {
        var map = HazardRig.Flat(new SpringHazard([0, 0], 2.4f, 10f));
        // The pose's ground is the pad's height, so the rider starts on top of the pad and not
        // inside it.
        map.poses = [new PoseMarkerData { pose = "STANDING", ground = [0, SpringPad.Height], toward = [1, 0.4f], power = 30000 }];
        var host = HazardRig.Open(map);
        var pad = HazardRig.Find(host, "spring 0").GetComponent<SpringPad>()!;
        // The plate's resting offset, kept to show first that it moves and then that the reset
        // restores it.
        var plate = pad.plate.offset;

        var rider = PlayerControlManager.Instance!.playerMovement!.gameObject;
        new RunDriver(host).Charge(0f);
        Assert.True(host.RunUntil(() => pad.Launches > 0, 2f), "the rider never met the plate");
        host.Step(1);
        // The plate kicks up with the launch.
        Assert.True(pad.plate.offset.Y > plate.Y, "the plate did not move");
        // Dropped from its pose, it would only slump onto the plate; thrown at 10 m/s it is well up.
        float top = rider.position.Y;
        // The peak is tracked over 40 steps because the rider may already be falling again at the
        // end.
        for (int i = 0; i < 40; i++)
        {
            host.Frame(host.Clock.fixedDeltaTime);
            top = MathF.Max(top, rider.position.Y);
        }
        // A throw at 10 m/s rises about 10² / (2 × 9.81) = 5.1 m, so 4 m leaves room for a
        // ragdoll's losses.
        Assert.True(top > 4f, $"the rider rose to {top} m only");
        var counts = HazardCounts.Of(host.CurrentScene!);
        Assert.Equal(pad.Launches, counts[SpringPad.Figure]);
        // The pad's figure is one of the standard ones, so its launches add no key of their own.
        Assert.Equal([.. HazardBuilders.Figures], counts.Keys);

        HazardRig.Reset(host);
        Assert.Equal(0, HazardCounts.Of(host.CurrentScene!)[SpringPad.Figure]);
        Assert.Equal(plate, pad.plate.offset);
    }
}
