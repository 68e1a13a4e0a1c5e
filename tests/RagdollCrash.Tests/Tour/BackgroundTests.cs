/*
 * Checks how a background is fitted to the camera view and how it follows a target. The scaling
 * and trailing tests build a bare scene, wake the object with Awaken once its components and
 * transform are set, and run frames before asserting. The start scene test goes through TourRig,
 * so it sees the components as that scene wires them, and the last test calls bgAutomove.Slerp
 * directly. BareScene hosts are shut down in a finally block, so a failed assertion does not leave
 * one running.
 */
using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Level;
using RagdollCrash.Tests.Engine;

namespace RagdollCrash.Tests.Tour;

public class BackgroundTests
{
    /// <summary>
    /// Applied is the view size over the shape size: 10 × 1920 / 1080 / 10 = 1.778 across and 10 /
    /// 4 = 2.5 up. An axis with its none flag set expects 1, not the 3 the object started with.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1920f / 1080f, 2.5f)]
    [InlineData(true, false, 1f, 2.5f)]
    [InlineData(false, true, 1920f / 1080f, 1f)]
    public void A_background_is_stretched_to_the_camera_view_on_each_axis_not_left_alone(bool noneX, bool noneY, float x, float y)
    {
        var (host, scene) = BareScene.New();
        try
        {
            host.ScreenSize = new Vector2(1920, 1080);
            scene.Camera.orthographicSize = 5f;
            var bg = scene.CreateObject("bg");
            // 10 units wide and 4 high: the view is 10 / 1080 × 1920 wide and 10 high.
            bg.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(10f, 4f) });
            var fit = bg.AddComponent(new BackgroundAutoScale { noneX = noneX, noneY = noneY });
            bg.localScale = new Vector2(3f, 3f);
            scene.Awaken(bg);

            host.Step(2, 0.02f);
            // The scale is still untouched after two frames; the fit is expected within the two
            // that follow.
            Assert.Equal(new Vector2(3f, 3f), bg.localScale);
            host.Step(2, 0.02f);
            Assert.Equal(x, fit.Applied.X, 1e-4f);
            Assert.Equal(y, fit.Applied.Y, 1e-4f);
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void The_start_scene_background_covers_the_view_and_trails_its_target(int width, int height)
    {
        using var rig = new TourRig(RagdollCrash.Game.GameScenes.Start, new Vector2(width, height));
        var scene = rig.Host.CurrentScene!;
        var bg = scene.Find("Background")!;
        var trail = bg.GetComponent<bgAutomove>()!;
        Assert.NotNull(bg.GetComponent<BackgroundAutoScale>());
        rig.Host.Step(12);

        // World bounds carry the applied scale, and HalfExtents gives half the view, hence the
        // factor 2.
        bg.GetComponent<ShapeRenderer>()!.GetWorldBounds(out var lo, out var hi);
        var half = scene.Camera.HalfExtents(new Vector2(width, height));
        Assert.Equal(2f * half.X, hi.X - lo.X, 1e-3f);
        Assert.Equal(2f * half.Y, hi.Y - lo.Y, 1e-3f);
        Assert.True(Vector2.Distance(trail.target!.position, bg.position) < 0.01f);
    }

    [Fact]
    public void Without_a_shape_nothing_is_scaled()
    {
        var (host, scene) = BareScene.New();
        try
        {
            var bg = scene.CreateObject("bg");
            bg.AddComponent(new BackgroundAutoScale());
            bg.localScale = new Vector2(2f, 3f);
            scene.Awaken(bg);
            host.Step(10);
            Assert.Equal(new Vector2(2f, 3f), bg.localScale);
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Fact]
    public void A_trailing_background_swings_round_the_origin_towards_its_target()
    {
        var (host, scene) = BareScene.New();
        try
        {
            var target = scene.CreateObject("target");
            target.position = new Vector2(0f, 10f);
            var bg = scene.CreateObject("bg");
            bg.position = new Vector2(10f, 0f);
            // Half the way per 0.02 s physics step.
            bg.AddComponent(new bgAutomove { target = target, smoother = 25f });
            scene.Awaken(bg);
            // With step and frame both 0.02 s, the frame is worth one physics step, which blends
            // by 25 × 0.02 = 0.5.
            host.Clock.fixedDeltaTime = 0.02f;
            host.Frame(0.02f);

            // On the arc of radius 10, not on the straight line through (5, 5).
            Assert.Equal(10f * MathF.Sqrt(0.5f), bg.position.X, 1e-3f);
            Assert.Equal(10f * MathF.Sqrt(0.5f), bg.position.Y, 1e-3f);
            // Each step halves the angle left, so 40 more leave a vanishing part of the remaining
            // 45 degrees.
            host.Step(40, 0.02f);
            Assert.True(Vector2.Distance(bg.position, target.position) < 1e-3f);
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Fact]
    public void Trailing_blends_the_distance_from_the_origin_as_it_turns()
    {
        // Equal directions leave just the length to blend: 2 and 4 give 3.
        Assert.True(Vector2.Distance(new Vector2(0f, 3f), bgAutomove.Slerp(new Vector2(0f, 2f), new Vector2(0f, 4f), 0.5f)) < 1e-5f);
        var half = bgAutomove.Slerp(new Vector2(2f, 0f), new Vector2(0f, 4f), 0.5f);
        Assert.Equal(3f, half.Length(), 1e-4f);
        Assert.Equal(45f, MathF.Atan2(half.Y, half.X) * 180f / MathF.PI, 1e-3f);
        // The zero vector has no direction to turn from, so the blend is expected to run straight:
        // halfway to (2, 2) is (1, 1).
        Assert.Equal(new Vector2(1f, 1f), bgAutomove.Slerp(Vector2.Zero, new Vector2(2f, 2f), 0.5f));
    }
}
