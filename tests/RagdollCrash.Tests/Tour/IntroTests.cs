/*
 * Plays the start scene's intro and checks its timing: the vehicle waits kinematic, launches with
 * the game at double speed, and its arrival at the check area slows the game to a crawl while
 * burst and camera shake go on in real time. The tests step the host in frames and read the state
 * of Intro, CheckIntro and SlowMotionIntro against the clock. The scene also raises the number of
 * physics steps a frame may take, which has its own tests. Drop puts small bodies straight into
 * the check area, so a test need not wait for the crash.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Game;
using RagdollCrash.Game.Intro;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Tests.Tour;

public class IntroTests
{
    /// <summary>
    /// These helpers look their component up on every use rather than caching it, so they need the
    /// start scene to be the current one.
    /// </summary>
    static SlowMotionIntro Speed => SlowMotionIntro.Instance!;
    static CheckIntro Check(TourRig rig) => rig.Host.CurrentScene!.Find("CheckIntro")!.GetComponent<CheckIntro>()!;
    static VehiclesMovement Vehicle(TourRig rig) => rig.Host.CurrentScene!.Find("Vehicle " + IntroBuilder.VehicleName)!.GetComponent<VehiclesMovement>()!;

    [Fact]
    public void The_crash_reaches_the_check_area_then_the_game_all_but_stops_while_the_burst_and_shake_play_in_real_time()
    {
        using var rig = new TourRig(GameScenes.Start);
        var intro = rig.Host.CurrentScene!.Find("Intro")!.GetComponent<Intro>()!;
        // Forty default frames fall short of the launch and 0.2 s more must bring it, which pins
        // the delay from both sides.
        rig.Host.Step(40);
        Assert.False(intro.Launched);
        Assert.True(Vehicle(rig).rg2d.isKinematic);
        rig.FramesUntil(() => intro.Launched, 0.2f);
        Assert.Equal(2f, rig.Host.Clock.timeScale);

        // The camera's rest position, taken before the shake, has to come back exactly once the
        // shake ends.
        var rest = rig.Camera.position;
        rig.FramesUntil(() => Speed.Locked, 8f);
        Assert.True(Check(rig).Played);
        int burst = rig.Host.CurrentScene!.Particles.AliveCount;
        Assert.True(burst >= 100, $"{burst} particles");
        rig.Host.Frame();
        Assert.Equal(0.001f, rig.Host.Clock.timeScale);
        Assert.True(Speed.Shaking);

        // ToArray keeps a copy of the positions, to compare slot by slot after 20 frames; taking
        // the largest move lets one fast particle prove that the burst ignores the 0.001 time
        // scale.
        var sparks = rig.Host.CurrentScene!.Particles.Particles.ToArray();
        var truck = Vehicle(rig).rg2d.Position;
        rig.Host.Step(20);
        var later = rig.Host.CurrentScene!.Particles.Particles;
        float moved = 0f;
        for (int i = 0; i < sparks.Length; i++) if (sparks[i].Alive) moved = MathF.Max(moved, Vector2.Distance(sparks[i].Position, later[i].Position));
        Assert.True(moved > 0.5f, "the burst flies at its own pace");
        Assert.True(Vector2.Distance(truck, Vehicle(rig).rg2d.Position) < 0.05f, "the crash all but stops");
        Assert.NotEqual(rest, rig.Camera.position);

        // The second speed and the end of the shake come after 1.2 s of real time.
        rig.Host.Step(45);
        // 66 frames after the lock still show the first speed and 76 show the second, so the
        // change is bracketed between them.
        Assert.Equal(0.001f, rig.Host.Clock.timeScale);
        rig.Host.Step(10);
        Assert.Equal(0.002f, rig.Host.Clock.timeScale);
        Assert.True(Speed.slow);
        Assert.False(Speed.Shaking);
        Assert.Equal(rest, rig.Camera.position);
    }

    [Fact]
    public void A_rider_crashing_in_the_intro_shows_tint_bones_and_blood()
    {
        using var rig = new TourRig(GameScenes.Start);
        var scene = rig.Host.CurrentScene!;
        // A second rider of the intro thrown at the floor past the stairs, hard.
        var rider = scene.Instantiate(new RagdollCrash.Game.Rider.RiderTemplate(RagdollCrash.Game.Rider.RiderTuning.Default, RagdollCrash.Game.Rider.RiderTuning.Standing, RagdollCrash.Game.Screens.GameSceneBuilder.BodyColours()));
        rider.position = new Vector2(30f, 7f);
        var movement = rider.GetComponent<PlayerMovement>()!;
        movement._Start();
        Assert.True(movement.IsIntro);
        // Children and root get the same velocity, so the rider falls as one piece instead of the
        // joints being jerked apart.
        foreach (var body in movement.rg2dchils.Append(movement.rg2d))
        {
            body.isKinematic = false;
            body.velocity = new Vector2(0f, -60f);
        }
        bool tinted = false, bone = false, blood = false;
        for (int i = 0; i < 40; i++)
        {
            rig.Host.Frame();
            // The flags are latched with |= because the three signs need not show in the same
            // frame.
            tinted |= movement.Limbs.Any(l => l.sprStatus.enabled && l.sprStatus.color.a > 0);
            bone |= movement.Limbs.Any(l => l.IsShowingBone);
            foreach (var p in scene.Particles.Particles) blood |= p.Alive && p.Look == RagdollCrash.Engine.Effects.ParticleLook.Drop;
        }
        Assert.True(tinted && bone && blood, $"tint {tinted}, bone {bone}, blood {blood}");
    }

    [Fact]
    public void The_vehicle_keeps_its_parts_and_its_rider_while_it_drives_at_fifty_steps_a_frame()
    {
        using var rig = new TourRig(GameScenes.Start);
        var intro = rig.Host.CurrentScene!.Find("Intro")!.GetComponent<Intro>()!;
        rig.FramesUntil(() => intro.Launched, 1f);
        rig.Host.Step(30);
        Assert.Equal(0, Vehicle(rig).PartsBroken);
        Assert.False(Vehicle(rig).PlayerExit);
        Assert.True(Vehicle(rig).rg2d.Position.X > -2f, "it drives off");
    }

    /// <summary>
    /// At game speed 2 a 1/60 s frame is 1/30 s of game time, so fifty steps make a step of 1/1500
    /// s; for a 1/30 s frame it is 1/750 s. The count holds at all three rates only if the fixed
    /// step scales with the frame length.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void Each_frame_of_the_intro_takes_about_fifty_steps_and_none_is_cut_short(float frame)
    {
        using var rig = new TourRig(GameScenes.Start);
        var clock = rig.Host.Clock;
        rig.Host.Step(3, frame);
        // Up to the crash, which slows the game to a step or two a frame.
        for (int i = 0; i < 30; i++)
        {
            Assert.False(Speed.Locked);
            long before = clock.fixedStepCount;
            rig.Host.Frame(frame);
            long steps = clock.fixedStepCount - before;
            Assert.InRange(steps, 49, 51);
        }
        // Fifty is over the default cap, so without a raised cap on the start scene these frames
        // would be cut short.
        Assert.True(50 > GameHost.MaxStepsPerFrame);

        // The start scene's cap does not follow the player into the game.
        rig.Host.LoadScene(GameScenes.Game);
        rig.Host.Step(1);
        Assert.Equal(GameHost.MaxStepsPerFrame, rig.Host.StepsPerFrameCap);
    }

    [Fact]
    public void A_paused_start_screen_keeps_its_frozen_speed_and_resumes_without_a_burst_of_steps()
    {
        using var rig = new TourRig(GameScenes.Start);
        rig.Host.Step(10);
        BadLogic.pause = true;
        rig.Host.Clock.timeScale = 0f;
        rig.Host.Step(30);
        Assert.Equal(0f, rig.Host.Clock.timeScale);

        // Just the flag is cleared here; the test leaves timeScale at 0 and expects the intro to
        // set it back to 2.
        BadLogic.pause = false;
        var clock = rig.Host.Clock;
        double stepped = 0, played = 0;
        for (int i = 0; i < 5; i++)
        {
            long before = clock.fixedStepCount;
            rig.Host.Frame();
            // A frame may still be frozen and take no step, but none may exceed 51 to catch up on
            // the pause.
            Assert.InRange(clock.fixedStepCount - before, 0, 51);
            stepped += (clock.fixedStepCount - before) * clock.fixedDeltaTime;
            played += clock.deltaTime;
        }
        Assert.Equal(2f, clock.timeScale);
        Assert.Equal(played, stepped, 0.002);
    }

    [Fact]
    public void Scenery_on_the_Default_layer_sets_nothing_off_and_only_the_first_other_entry_plays_the_burst()
    {
        using var rig = new TourRig(GameScenes.Start);
        var scene = rig.Host.CurrentScene!;
        var area = Check(rig).gameObject.position;
        Drop(scene, "scenery", area, layer: 0);
        rig.Host.Step(10);
        Assert.False(Speed.Locked);
        Assert.False(Check(rig).Played);
        Assert.Equal(0, scene.Particles.AliveCount);

        Drop(scene, "debris", area + new Vector2(2f, 0f), layer: scene.Layers.NameToLayer(GameLayers.Vehicles));
        rig.Host.Step(2);
        Assert.True(Speed.Locked);
        int burst = scene.Particles.AliveCount;
        Assert.True(burst > 0);

        Drop(scene, "more debris", area - new Vector2(2f, 0f), layer: scene.Layers.NameToLayer(GameLayers.Vehicles));
        rig.Host.Step(2);
        // Particles from a single burst can only die off, so a rising count would betray a second
        // one.
        Assert.True(scene.Particles.AliveCount <= burst, "no second burst");
        Assert.True(Speed.Locked);
        Assert.False(Speed.slow);
    }

    /// <summary>
    /// Layer, position and components are in place before Awaken, so the body first meets the check
    /// area fully set up.
    /// </summary>
    static void Drop(global::RagdollCrash.Engine.Scene.Scene scene, string name, Vector2 at, int layer)
    {
        var go = scene.CreateObject(name);
        go.layer = layer;
        go.position = at;
        go.AddComponent(new Rigidbody2D());
        go.AddComponent(new BoxCollider2D { size = new Vector2(0.3f, 0.3f) });
        scene.Awaken(go);
    }
}
