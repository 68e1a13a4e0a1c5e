/*
 * Drives the camera tour from outside, through clicks and keys, and reads back button visibility,
 * camera position and size. btnZoomOut or T starts the glide out; btnDone appears on arrival, and
 * clicking it or pressing Enter starts the glide home, whose end shows as btnPlay. The follow
 * component goes off when the tour starts and stays off after the glide home until a reset. The
 * glides span many frames, so the tests wait for those buttons with FramesUntil or RunUntil before
 * they measure.
 */
using System.Numerics;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Tour;

public class CameraTourTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tour_glides_out_to_the_map_view_waits_and_glides_back_once_per_scene_load(bool keyboard)
    {
        using var rig = new TourRig();
        rig.Host.Step(5);
        Assert.True(rig.Shown("btnZoomOut"));
        Assert.False(rig.Shown("btnDone"));
        // The pose before the tour is kept, because the glide back is measured against it.
        var home = rig.Camera.position;
        float homeSize = rig.Camera.orthographicSize;

        if (keyboard) rig.Key(Key.T); else rig.Host.Click("btnZoomOut");
        Assert.False(rig.Shown("panelUIGPL"));
        Assert.False(rig.Shown("btnPlay"));
        Assert.False(rig.Shown("progressBar"));
        Assert.False(rig.Shown("btnView"));
        Assert.False(rig.Follow.enabled);

        // Map 0's tour looks at (20, 5) with a half height of 14, widened a little to hold the rider.
        rig.FramesUntil(() => rig.Shown("btnDone"), 5f);
        Assert.True(TourRig.Distance(TourRig.Tour.FarGoal, new Vector2(20f, 5f)) <= 2f, $"{TourRig.Tour.FarGoal}");
        Assert.InRange(TourRig.Tour.FarSize, 14f, 16f);
        // Arrival means within 0.5 of the goal, not on it, so position and size are checked as
        // ranges: the size may still be short of FarSize when btnDone shows.
        Assert.True(TourRig.Distance(rig.Camera.position, TourRig.Tour.FarGoal) <= 0.5f);
        Assert.InRange(rig.Camera.orthographicSize, 12f, TourRig.Tour.FarSize);
        // Waiting: the camera holds still until the player is done.
        var far = rig.Camera.position;
        rig.Host.Step(60);
        Assert.Equal(far, rig.Camera.position);
        Assert.False(rig.Shown("btnPlay"));

        if (keyboard) rig.Key(Key.Enter); else rig.Host.Click("btnDone");
        Assert.False(rig.Shown("btnDone"));
        rig.FramesUntil(() => rig.Shown("btnPlay"), 5f);
        Assert.True(TourRig.Distance(rig.Camera.position, home) <= 0.5f);
        // Coming home the size shrinks, so an early stop leaves it at or a little above homeSize.
        Assert.InRange(rig.Camera.orthographicSize, homeSize, homeSize + 1f);
        Assert.True(rig.Shown("panelUIGPL"));
        Assert.True(rig.Shown("progressBar"));
        Assert.True(rig.Shown("btnView"));
        Assert.False(rig.Shown("btnReset"));
        Assert.False(rig.Shown("btnDone"));
        // The tour button does not come back: one tour per load, even after a new run.
        Assert.False(rig.Shown("btnZoomOut"));
        rig.Key(Key.T);
        Assert.False(TourRig.Tour.IsGliding);
        // A new run within the same load brings the panel back but not the tour button; the
        // LoadScene below does.
        PlayerControlManager.Instance.click_Reset(false);
        rig.Host.Step(2);
        Assert.True(rig.Shown("panelUIGPL"));
        Assert.False(rig.Shown("btnZoomOut"));

        rig.Host.LoadScene(GameScenes.Game);
        rig.Host.Step(2);
        Assert.True(rig.Shown("btnZoomOut"));
    }

    // The map's own view of the level is widened as far as it takes to hold the rider well clear of the
    // edges (map 0's view had the rider against its left edge, map 10's left it out), and the glide back
    // ends on it. Clearance is in view half-heights: 0.15 is 7.5 % of the screen's height.
    [Theory]
    [InlineData(0, null)]
    [InlineData(10, null)]
    [InlineData(10, "TRUCK")]
    [InlineData(8, null)]
    public void The_tour_shows_the_rider_clear_of_the_edges_at_its_far_end_and_back_home(int map, string? vehicle)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, Audio = new SilentAudio(), Map = map, Vehicle = vehicle });
        try
        {
            host.Step(5);
            // Measured before the tour for the failure message alone; the assertion uses the far
            // and home clearances.
            float before = Camera.CameraRig.Clearance(host);
            host.Click("btnZoomOut");
            Assert.True(host.RunUntil(() => host.IsShown("btnDone"), 5f), "the tour did not arrive");
            float far = Camera.CameraRig.Clearance(host);
            var cam = host.CurrentScene!.Camera;
            var config = MapManager.Instance!.Config!;
            // Still the level's view: its centre and size, widened only as much as the rider asks.
            Assert.True(cam.orthographicSize >= config.sizeCam * 0.9f, $"the tour's view is {cam.orthographicSize:0.0} high against the map's {config.sizeCam}");
            host.Click("btnDone");
            Assert.True(host.RunUntil(() => host.IsShown("btnPlay"), 5f), "the tour did not come back");
            float home = Camera.CameraRig.Clearance(host);
            Assert.True(far >= 0.15f && home >= 0.15f, $"the rider's clearance from the edges, in view half-heights: {before:0.000} before, {far:0.000} far, {home:0.000} back");
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Fact]
    public void At_speed_two_and_fifty_frames_a_second_each_frame_covers_four_percent_and_the_size_is_not_waited_for()
    {
        using var rig = new TourRig();
        rig.Host.Step(5);
        // Each frame covers speedZoom × frame time of the distance left: 2 × 0.02 = 0.04, so 0.96
        // of it remains.
        TourRig.Tour.speedZoom = 2f;
        rig.Host.Click("btnZoomOut");
        var goal = TourRig.Tour.FarGoal;
        float before = TourRig.Distance(rig.Camera.position, goal);
        int frames = 0;
        while (!rig.Shown("btnDone"))
        {
            rig.Host.Frame(0.02f);
            float now = TourRig.Distance(rig.Camera.position, goal);
            // The arrival frame, within 0.5 and with btnDone up, is exempt from the 4 % check; a
            // frame that is near but has not shown the button is still held to it.
            if (now > 0.5f || !rig.Shown("btnDone")) Assert.Equal(before * 0.96f, now, 1e-3f);
            before = now;
            Assert.True(++frames < 500);
        }
        // The frame before arrival was still over 0.5 away, and 0.96 × 0.5 = 0.48, so the last
        // distance falls between the two.
        Assert.InRange(before, 0.48f, 0.5f);
        Assert.True(rig.Camera.orthographicSize < TourRig.Tour.FarSize - 0.05f, "the size arrives with the position, short of the far size");
    }

    [Fact]
    public void After_the_tour_pose_changes_leave_the_camera_until_a_reset_turns_the_follow_back_on()
    {
        using var rig = new TourRig();
        rig.Host.Step(5);
        rig.Host.Click("btnZoomOut");
        rig.FramesUntil(() => rig.Shown("btnDone"), 5f);
        rig.Host.Click("btnDone");
        rig.FramesUntil(() => rig.Shown("btnPlay"), 5f);

        var parked = rig.Camera.position;
        rig.Host.Click("btnNext");
        rig.Host.Step(30);
        // Exact equality: with the follow off nothing may move the camera, even though btnNext
        // changed the pose.
        Assert.Equal(parked, rig.Camera.position);
        Assert.False(rig.Follow.enabled);

        rig.Key(Key.R);
        Assert.True(rig.Follow.enabled);
    }

    [Fact]
    public void A_reset_in_the_middle_of_the_tour_hands_the_camera_back_to_the_run()
    {
        using var rig = new TourRig();
        rig.Host.Step(5);
        rig.Host.Click("btnZoomOut");
        rig.FramesUntil(() => rig.Shown("btnDone"), 5f);
        // The reset comes while the camera waits at the far end, so btnDone is not clicked and R
        // alone has to hide it, bring back the run's buttons and re-enable the follow.
        rig.Key(Key.R);
        Assert.False(rig.Shown("btnDone"));
        Assert.False(TourRig.Tour.IsGliding);
        Assert.True(rig.Follow.enabled);
        Assert.True(rig.Shown("btnPlay"));
        Assert.True(rig.Shown("progressBar"));
        Assert.False(rig.Shown("btnZoomOut"));
    }

    [Fact]
    public void The_tour_view_comes_from_the_placed_map_and_falls_back_to_the_start_when_the_map_has_none()
    {
        using var rig = new TourRig();
        // The map manager told the tour the placed map's centre and size when it placed it.
        var config = MapManager.Instance!.Config!;
        Assert.Equal(config._Center.position, TourRig.Tour.FarPosition);
        Assert.Equal((new Vector2(20f, 5f), 14f), (TourRig.Tour.FarPosition, TourRig.Tour.sizeCamOut));

        var map0 = MapLoader.Load(0);
        // Without a tour the placed map takes its first pose's PosStart as centre, with a positive
        // size. The second copy goes into the running scene through its own template, so
        // LastPlaced is that copy and not the map the host loaded.
        map0.tour = null;
        var scene = rig.Host.CurrentScene!;
        var template = new MapTemplate(map0, Game.Screens.GameSceneBuilder.BodyColours());
        var root = scene.Instantiate(template);
        var placed = template.LastPlaced!;
        var fallback = root.GetComponent<MapConfigScript>()!;
        Assert.Equal(placed.Poses[0].directionAddForce.PosStart.position, fallback._Center.position);
        Assert.True(fallback.sizeCam > 0f);
    }
}
