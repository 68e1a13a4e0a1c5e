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
    public TourRig(string scene = GameScenes.Game, int seed = 1) : this(scene, null, seed) { }

    public TourRig(string scene, System.Numerics.Vector2? screen, int seed = 1)
    {
        var calendar = new global::RagdollCrash.Engine.Time.ManualWallClock(new DateTime(2026, 12, 23, 10, 0, 0));
        Host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Audio = new SilentAudio(), WallClock = calendar, FirstScene = GameScenes.Game, ScreenSize = screen ?? global::RagdollCrash.Engine.Ui.Canvas.ReferenceSize });
        if (scene != GameScenes.Game)
        {
            // Not a first launch and today's gift already taken, so no panel holds the intro behind it.
            var prefs = Host.Prefs;
            prefs.SetInt("FIRSTTIME", 1);
            prefs.SetString(global::RagdollCrash.Game.Shell.DayRules.LastDateKey, "2026-12-23");
            prefs.SetInt("DAYLATE", 23);
            prefs.SetInt("MONTHLATE", 12);
            prefs.SetInt("DAYCOUNT", 1);
            prefs.SetInt("DAY 1", 1);
            Host.LoadScene(scene);
            Host.Step(1);
        }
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
    }
}
