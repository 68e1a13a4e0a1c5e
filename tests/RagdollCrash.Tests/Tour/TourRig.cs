using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Tour;

/// <summary>The game scene of map 0 or the start scene, headless, with what the tour and intro tests look at.</summary>
sealed class TourRig : IDisposable
{
    public TourRig(string scene = GameScenes.Game, int seed = 1)
    {
        Host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Audio = new SilentAudio(), FirstScene = scene });
    }

    public GameHost Host { get; }
    public Camera2D Camera => Host.CurrentScene!.Camera;
    public static CameraEffectBeforeGame Tour => CameraEffectBeforeGame.Instance!;
    public CameraFollow Follow => Host.CurrentScene!.Find("Main Camera")!.GetComponent<CameraFollow>()!;
    public bool Shown(string name) => Host.IsShown(name);

    /// <summary>Frames until the condition holds; fails the test after the time-out (real seconds).</summary>
    public int FramesUntil(Func<bool> condition, float timeout, float frame = GameHost.FrameSeconds)
    {
        int frames = 0;
        double end = Host.Clock.realtimeSinceStartup + timeout;
        while (!condition())
        {
            Assert.True(Host.Clock.realtimeSinceStartup < end, $"not reached within {timeout} s");
            Host.Frame(frame);
            frames++;
        }
        return frames;
    }

    public void Key(global::RagdollCrash.Engine.Input.Key key)
    {
        Host.Input.KeyDown(key);
        Host.Frame();
        Host.Input.KeyUp(key);
        Host.Frame();
    }

    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    public void Dispose()
    {
        Host.Shutdown();
        BadLogic.ResetForLaunch();
    }
}
