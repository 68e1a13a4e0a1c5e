using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Camera;

/// <summary>The game scene headless at a given window size, with what the camera tests look at.</summary>
static class CameraRig
{
    public static GameHost NewGame(int width = 1280, int height = 720, int seed = 1)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Audio = new SilentAudio(), ScreenSize = new Vector2(width, height) });
        host.Step(2);
        return host;
    }

    public static PlayerMovement Rider => PlayerControlManager.Instance.playerMovement!;

    public static CameraFollow Follow(GameHost host) => host.CurrentScene!.Find("Main Camera")!.GetComponent<CameraFollow>()!;

    public static Camera2D View(GameHost host) => host.CurrentScene!.Camera;

    /// <summary>The box every drawn shape of the current rider covers.</summary>
    public static (Vector2 Min, Vector2 Max) RiderBounds()
    {
        ShapeRenderer.BoundsOf(PlayerControlManager.Instance.CurrentRider!.gameObject, out var min, out var max);
        return (min, max);
    }

    /// <summary>The smallest free space between the rider and the view's edges, in view half-heights
    /// (negative once a limb is outside).</summary>
    public static float Clearance(GameHost host)
    {
        var cam = View(host);
        var half = cam.HalfExtents(host.ScreenSize);
        var (min, max) = RiderBounds();
        var lo = cam.position - half;
        var hi = cam.position + half;
        float gap = MathF.Min(MathF.Min(min.X - lo.X, hi.X - max.X), MathF.Min(min.Y - lo.Y, hi.Y - max.Y));
        return gap / cam.orthographicSize;
    }
}
