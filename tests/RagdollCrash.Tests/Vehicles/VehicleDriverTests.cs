/*
 * Checks the vehicle's mechanisms one at a time in a running scene, mostly through the HUD buttons
 * and a few stepped frames, without playing a whole crash. The vehicle and its rider stay
 * kinematic until Play is released, so tests that need them to move launch first, while the dust
 * test leaves the bed parked. Where the charge matters, a test presses Play, runs a frame of zero
 * length, writes the bar's fill itself and calls OnFinishPress, which gives an exact share instead
 * of one that depends on timing. Choosing a pose rebuilds the rider, so rider references are
 * fetched after it.
 */
using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Vehicles;

/// <summary>The vehicle driver on real physics: catalogue, seat poses, hand holds, motors, dust,
/// breakup and the rider/vehicle collision switch.</summary>
public sealed class VehicleDriverTests
{
    /// <summary>
    /// The lookup is exact in case and spacing: "JEEP" gives 6 but "JEEP " gives 0, and only the
    /// mixed-case "Bulldozers" gives 10. An unknown name gives the same 0 as the shop cart, so a
    /// caller cannot tell the two apart from the index.
    /// </summary>
    [Theory]
    [InlineData("SHOP CART", 0)]
    [InlineData("CHAIR", 1)]
    [InlineData("SCOOTER", 2)]
    [InlineData("BED", 3)]
    [InlineData("SKATE", 4)]
    [InlineData("BIKE", 5)]
    [InlineData("JEEP", 6)]
    [InlineData("SPORTBIKE", 7)]
    [InlineData("TRUCK", 8)]
    [InlineData("SPORTCAR", 9)]
    [InlineData("Bulldozers", 10)]
    [InlineData("", 0)]
    [InlineData("shop cart", 0)]
    [InlineData("BULLDOZERS", 0)]
    [InlineData("bulldozers", 0)]
    [InlineData("JEEP ", 0)]
    [InlineData("NONE", 0)]
    public void Names_map_to_their_index_and_anything_else_to_the_shop_cart(string name, int index)
    {
        Assert.Equal(index, VehiclesManager._GetIndex(name));
    }

    [Fact]
    public void The_pose_buttons_step_the_seat_poses_round_and_rebuild_the_rider()
    {
        var host = Ride.OnVehicle("SHOP CART");
        var v = Ride.Vehicle;
        Assert.Equal(4, v.PoseCount);
        var first = v.playerMovenent;

        // Stepping back from pose 0 wraps to the last of the four, 3, and the next step forward
        // wraps from 3 to 0; two more steps then end on 2.
        host.Click("btnPrev");
        Assert.Equal(3, v.currentIndexPose);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, v.playerMovenent);
        host.Click("btnNext");
        Assert.Equal(0, v.currentIndexPose);
        host.Click("btnNext");
        host.Click("btnNext");
        Assert.Equal(2, v.currentIndexPose);
        host.Step(3);

        // Only the current rider is in the scene, seated where its pose puts it and followed by the camera.
        var riders = new List<PlayerMovement>();
        foreach (var root in host.CurrentScene!.RootObjects) root.GetComponentsInChildren(riders);
        Assert.Same(v.playerMovenent, Assert.Single(riders));
        // Spawn points are indexed by pose, so pose 2 must sit exactly on posSpawn[2]; the rider
        // is still kinematic and has not moved from it.
        Assert.Equal(v._CreatePlayer.posSpawn[2].position, v.playerMovenent.gameObject.position);
        Assert.True(v.playerMovenent.rg2d.isKinematic);
        Assert.False(v.PlayerExit);
        Assert.Equal("HEAD FIRST", host.CurrentScene.Find("txtPose")!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!.text);
    }

    [Theory]
    [InlineData("SHOP CART", 0, false)]
    [InlineData("SHOP CART", 1, false)]
    [InlineData("SHOP CART", 3, true)]
    [InlineData("CHAIR", 0, true)]
    [InlineData("CHAIR", 1, true)]
    [InlineData("CHAIR", 2, true)]
    [InlineData("TRUCK", 0, false)]
    public void Seat_pose_3_and_every_chair_pose_tie_the_hands_to_the_second_body(string name, int pose, bool secondBody)
    {
        var host = Ride.OnVehicle(name);
        var v = Ride.Vehicle;
        while (v.currentIndexPose != pose) host.Click("btnNext");
        host.Step(2);
        var holds = v.playerMovenent.GetComponent<RigidbodyContact>()!.fixedJoint2DARM;
        Assert.True(v.HandsTied);
        Assert.NotEmpty(holds);
        // ShopcartContact is the second body for the chair as well, despite its name. The other
        // poses listed hold the vehicle's main body.
        var expected = secondBody ? v.ShopcartContact : v.rg2d;
        Assert.NotNull(expected);
        Assert.All(holds, j => Assert.Same(expected, j.connectedBody));

        // Held, the rider goes where the vehicle goes once both are free.
        host.Click("btnPlay");
        // The offset between the two bodies is compared, not their positions, so travel they share
        // cancels out: if both move 2 m to the right, the drift is still 0.
        var start = v.playerMovenent.rg2d.Position - expected!.Position;
        host.Step(30);
        var now = v.playerMovenent.rg2d.Position - expected.Position;
        Assert.True(Vector2.Distance(start, now) < 0.25f, $"the rider drifted {Vector2.Distance(start, now):0.00} m from what it holds");
    }

    [Fact]
    public void An_empty_power_bar_switches_the_motors_on_and_a_frame_later_off()
    {
        var host = Ride.OnVehicle("JEEP");
        var v = Ride.Vehicle;
        var pcm = PlayerControlManager.Instance;
        Assert.False(v.MotorsOn);
        Assert.True(v.rg2d.isKinematic);

        host.Press("btnPlay");
        host.Frame(0f);
        pcm.progressBar.fillAmount = 0f;
        pcm.OnFinishPress();
        // Checked before the next frame runs, because after it motors that came on and went off
        // would look the same as motors that never started.
        Assert.True(v.MotorsOn);
        Assert.False(v.rg2d.isKinematic);
        Assert.False(v.playerMovenent.rg2d.isKinematic);
        Assert.True(host.IsShown("btnEject"));
        host.Frame();
        Assert.False(v.MotorsOn);
    }

    [Fact]
    public void The_motors_run_for_the_bar_share_of_real_time_even_in_slow_motion()
    {
        var host = Ride.OnVehicle("TRUCK");
        var v = Ride.Vehicle;
        host.Press("btnPlay");
        host.Frame(0f);
        PlayerControlManager.Instance.progressBar.fillAmount = 0.5f;
        PlayerControlManager.Instance.OnFinishPress();
        // At a quarter of normal speed, motors timed by the game clock would run four times the
        // expected share of real time, far outside the 0.05 s allowed below.
        host.Clock.timeScale = 0.25f;
        double real0 = host.Clock.realtimeSinceStartup;
        host.RunUntil(() => !v.MotorsOn, 10f);
        double ran = host.Clock.realtimeSinceStartup - real0;
        // The bar's fill goes through the vehicle's own curve before it scales the duration, so
        // half a bar need not mean half the time.
        double share = v.duration * PowerCurve.Apply(0.5f, v.durationCurve);
        Assert.InRange(ran, share - 0.05, share + 0.05);
    }

    [Theory]
    [InlineData(1.0, 1)]
    [InlineData(2.5, 2)]
    public void Platform_hits_puff_dust_at_most_once_in_two_game_seconds(double apart, int puffs)
    {
        var host = Ride.OnVehicle("BED");
        var v = Ride.Vehicle;
        var scene = host.CurrentScene!;
        // A loose slab tagged as a platform is thrown at the parked bed's frame, twice.
        var slab = scene.CreateObject("slab");
        slab.tag = GameTags.Platform;
        // Without damping the slab keeps its 12 m/s on the way to the bed. It covers the 1.6 m in
        // about 0.13 s, so hits meant to be 1 s apart still fall well inside the two-second
        // window.
        slab.AddComponent(new Rigidbody2D { linearDamping = 0f });
        slab.AddComponent(new BoxCollider2D { size = new Vector2(0.3f, 0.06f) });
        scene.Awaken(slab);
        // Position, rotation, speed and spin are all set again, relative to the bed, so the second
        // hit starts just like the first whatever the slab did in between.
        void Throw()
        {
            slab.position = v.rg2d.Position + new Vector2(-1.6f, 0.35f);
            slab.rotation = 0f;
            slab.body!.velocity = new Vector2(12f, 0f);
            slab.body.angularVelocity = 0f;
        }

        Throw();
        Assert.True(host.RunUntil(() => v.DustPuffs == 1, 2f), "the first hit showed no dust");
        double first = host.Clock.time;
        host.RunUntil(() => host.Clock.time - first >= apart, 5f);
        // Read before the second throw: a slab that stayed in contact or bounced back could
        // otherwise add a puff that would be taken for the second hit's.
        int before = v.DustPuffs;
        Throw();
        host.Step(40);
        Assert.Equal(1, before);
        Assert.Equal(puffs, v.DustPuffs);
    }

    [Fact]
    public void Broken_parts_fly_free_are_heard_and_each_count_adds_them_again()
    {
        var clips = new ClipLog();
        var host = Ride.OnVehicle("TRUCK", audio: clips);
        var v = Ride.Vehicle;
        host.Click("btnPlay");
        host.Step(5);
        // Three of the truck's seven parts lose their hold.
        var chosen = v.wheelScripts.Where(w => !w.isWheel).Take(3).ToArray();
        // With a break force this close to zero, the ordinary load of the moving truck is enough
        // to snap the joint, so no crash is needed and just the chosen parts are expected to go.
        foreach (var part in chosen) part.fixedJoint2D!.breakForce = 0.001f;
        host.Step(60);

        Assert.All(chosen, p => Assert.True(p.checkVehibreak()));
        Assert.All(chosen, p => Assert.Null(p.gameObject.Parent));
        Assert.Equal(3, v.PartsBroken);
        Assert.Equal(3, GearEffectMan.Instance!.Played);
        // Parts breaking together share one breakage sound: a new one is dropped while one still rings.
        Assert.InRange(clips.Clips.Count(c => c.StartsWith(SoundScript.VehicleBreakClip, StringComparison.Ordinal)), 1, 3);
        // Each call adds the broken parts to the total again, 0 + 3 = 3 and then 3 + 3 = 6, so a
        // run has to call it just once for a true count.
        Assert.Equal(3f, v.CountBreakVehicles());
        Assert.Equal(6f, v.CountBreakVehicles());
    }

    [Fact]
    public void The_rider_leaving_the_seat_turns_rider_vehicle_collisions_on_until_the_first_touch()
    {
        var host = Ride.OnVehicle("BED");
        var v = Ride.Vehicle;
        Assert.True(Ride.RidersPassThrough(host));
        host.Press("btnPlay");
        host.Frame(0f);
        // An empty bar gives hardly any drive, so the rider is still in the seat ten steps later
        // and it is the eject button that takes it out.
        PlayerControlManager.Instance.progressBar.fillAmount = 0f;
        PlayerControlManager.Instance.OnFinishPress();
        host.Step(10);
        Assert.False(v.PlayerExit);
        Assert.True(Ride.RidersPassThrough(host));

        host.Click("btnEject");
        Assert.False(host.IsShown("btnEject"));
        Assert.True(host.RunUntil(() => v.PlayerExit, 3f), "the ejected rider never left the seat line");
        // The collision switch is read one frame after PlayerExit turns true, which gives the
        // vehicle a frame to act on it.
        host.Frame();
        Assert.False(Ride.RidersPassThrough(host));
        Assert.False(v.IgnoringRider);

        // The rider is put down across the bed's frame: the first touch lets them pass again, for good.
        var rider = v.playerMovenent;
        host.RunUntil(() => rider.rg2d.velocity.Length() < 1f, 5f);
        rider.gameObject.position = v.rg2d.Position + new Vector2(0f, 0.5f);
        Assert.True(host.RunUntil(() => Ride.RidersPassThrough(host), 2f), "touching the vehicle did not switch the collisions off");
        // More steps with the rider still out of the seat show that PlayerExit does not turn the
        // collisions back on after the touch.
        host.Step(30);
        Assert.True(Ride.RidersPassThrough(host));
    }
}
