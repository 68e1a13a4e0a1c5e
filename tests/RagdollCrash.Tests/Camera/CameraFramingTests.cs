using System.Numerics;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Camera;

/// <summary>The camera frames the rider from the start pose to the rest, at any window shape, and
/// holds still while the game is frozen.</summary>
public sealed class CameraFramingTests
{
    /// <summary>
    /// orthographicSize is half the view's height, so 3.6 shows 7.2 m, of which 1.8 m is a quarter.
    /// </summary>
    const float RestingSize = 3.6f; // a 1.8 m rider at a quarter of the screen height

    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(1, 1280, 720)]
    [InlineData(2, 1280, 720)]
    [InlineData(3, 1280, 720)]
    [InlineData(0, 640, 360)]
    [InlineData(3, 640, 360)]
    [InlineData(1, 720, 1280)]
    [InlineData(2, 720, 1280)]
    public void A_full_power_run_keeps_the_rider_framed_and_the_result_freezes_the_view(int pose, int width, int height)
    {
        var host = CameraRig.NewGame(width, height);
        var run = new RunDriver(host);
        run.SelectPose(pose);
        host.Step(60);
        var cam = CameraRig.View(host);
        Assert.InRange(cam.orthographicSize, RestingSize * 0.98f, RestingSize * 1.02f);
        Assert.True(CameraRig.Clearance(host) >= 0.05f, $"posing rider is not inside the view: {CameraRig.Clearance(host):0.000}");

        var rider = CameraRig.Rider;
        bool over = false;
        rider.RunOver += _ => over = true;
        run.Charge(1f);
        float worst = float.MaxValue, biggest = 0f, fastestStep = 0f, fastestZoom = 0f;
        var last = cam.position;
        float lastSize = cam.orthographicSize;
        double game0 = host.Clock.time;
        while (!over && host.Clock.time - game0 < 60)
        {
            host.Frame();
            worst = MathF.Min(worst, CameraRig.Clearance(host));
            biggest = MathF.Max(biggest, cam.orthographicSize);
            fastestStep = MathF.Max(fastestStep, Vector2.Distance(cam.position, last) / cam.orthographicSize);
            fastestZoom = MathF.Max(fastestZoom, MathF.Abs(cam.orthographicSize / lastSize - 1f));
            last = cam.position;
            lastSize = cam.orthographicSize;
        }
        Assert.True(over, "the run did not end within a minute");
        Assert.True(worst >= 0.03f, $"a limb came within {worst:0.000} view half-heights of the edge (or left the view)");
        // Pulled out while fast and to hold the level below a high flight, but never past twice the resting
        // view, so the rider still fills a good part of the screen; a window narrower than 16:9 pulls out
        // as much more as it is narrower.
        float narrow = Math.Clamp(width / (float)height / (16f / 9f), 0.5f, 1f);
        Assert.InRange(biggest, RestingSize * 1.1f, RestingSize * 2.02f / narrow);
        // Smoothed: no frame moves the view by more than a small share of it, nor zooms by more than a few percent.
        Assert.True(fastestStep < 0.12f, $"the view jumped {fastestStep:0.000} half-heights in one frame");
        Assert.True(fastestZoom < 0.05f, $"the zoom jumped {fastestZoom:P1} in one frame");

        Assert.True(host.RunUntil(() => BadLogic.pause, 10f), "no result panel froze the game");
        host.Step(2);
        var frozenAt = cam.position;
        float frozenSize = cam.orthographicSize;
        host.Step(90);
        Assert.Equal(frozenAt, cam.position);
        Assert.Equal(frozenSize, cam.orthographicSize);
    }

    [Fact]
    public void A_pause_in_mid_flight_stops_the_camera_and_play_resumes_without_a_jump()
    {
        var host = CameraRig.NewGame();
        new RunDriver(host).Charge(1f);
        var cam = CameraRig.View(host);
        host.Step(20);
        var before = cam.position;
        host.Frame();
        float stepBefore = Vector2.Distance(cam.position, before);
        // Without this the hold check would prove nothing, since a camera that was already still
        // would pass it.
        Assert.True(stepBefore > 0.01f, "the camera should be on the move in flight");

        host.Click("btnPause");
        var held = cam.position;
        float heldSize = cam.orthographicSize;
        host.Step(120);
        Assert.Equal(held, cam.position);
        Assert.Equal(heldSize, cam.orthographicSize);

        host.Click("btnResume");
        var resumed = cam.position;
        host.Frame();
        float stepAfter = Vector2.Distance(cam.position, resumed);
        // The first distance catches a jump made by the resume click itself, the second a jump in
        // the next frame, as when the paused time is caught up at once. Each may be at most one
        // and a half times the step before the pause.
        Assert.True(Vector2.Distance(resumed, held) <= stepBefore * 1.5f && stepAfter <= stepBefore * 1.5f,
            $"the view jumped on resume: {Vector2.Distance(resumed, held):0.000} m then {stepAfter:0.000} m against {stepBefore:0.000} m per frame before");
    }

    [Fact]
    public void A_punch_in_zooms_in_and_shakes_in_real_time_and_settles_back_exactly()
    {
        var host = CameraRig.NewGame();
        var follow = CameraRig.Follow(host);
        var cam = CameraRig.View(host);
        host.Step(90);
        var restAt = cam.position;
        float restSize = cam.orthographicSize;

        host.Clock.timeScale = 0.25f; // slow motion must not stretch it
        follow.Punch();
        float smallest = restSize, furthest = 0f;
        // Twelve frames are enough for the punch to show. From a resting size of 3.6 the smallest
        // must fall between 2.88 and 3.42, and the shake must move the view by more than 0.018 m.
        for (int i = 0; i < 12; i++)
        {
            host.Frame();
            smallest = MathF.Min(smallest, cam.orthographicSize);
            furthest = MathF.Max(furthest, Vector2.Distance(cam.position, restAt));
        }
        Assert.InRange(smallest, restSize * 0.8f, restSize * 0.95f);
        Assert.True(furthest > restSize * 0.005f, "no shake");

        host.Click("btnPause");
        float pausedSize = cam.orthographicSize;
        // A pause must hold the punch-in where it is, although slow motion does not slow it.
        host.Step(60);
        Assert.Equal(pausedSize, cam.orthographicSize);
        host.Click("btnResume");

        Assert.True(host.RunUntil(() => !follow.IsPunching, 1f), "the punch-in did not end within a second of real time");
        // One more frame lets the camera be placed with the punch-in over, before it is compared
        // with the resting view.
        host.Frame();
        Assert.Equal(restSize, cam.orthographicSize, 4);
        Assert.True(Vector2.Distance(cam.position, restAt) < 1e-3f, $"the view did not settle back: {cam.position} against {restAt}");
    }
}
