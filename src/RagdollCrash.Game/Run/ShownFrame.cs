using RagdollCrash.Engine;

namespace RagdollCrash.Game.Run;

/// <summary>
/// One frame as the player sees it. With slow motion switched off in the settings, a frame the run
/// plays in slow motion is followed at once by as many more as slow motion stretches time, so the
/// player sees it at normal speed while the run plays the very same frames, physics steps and real-time
/// windows as it does with slow motion on: the score cannot tell the two apart, and a recording of
/// either replays frame for frame.
/// </summary>
public static class ShownFrame
{
    /// <summary>At most this many frames are played for one frame shown.</summary>
    public const int MaxFrames = 8;

    /// <summary>Plays one shown frame of <paramref name="realDelta"/> seconds; returns how many frames it took.</summary>
    public static int Run(GameHost host, float realDelta)
    {
        host.Frame(realDelta);
        int frames = 1;
        while (frames < Stretch(host) && !host.QuitRequested)
        {
            host.Frame(realDelta);
            frames++;
        }
        return frames;
    }

    /// <summary>How many frames make one shown frame now: 1 but in a slow motion the player has switched off.</summary>
    public static int Stretch(GameHost host)
    {
        if (Settings.SettingsState.Of(host).Comfort.SlowMotion || BadLogic.pause) return 1;
        var scene = host.CurrentScene;
        var slow = scene?.Find("Managers")?.GetComponent<SlowMotionManager>();
        if (slow is null || !slow.IsSlow || !(slow.timeSacleOnHit > 0f) || host.Clock.timeScale >= slow.timeScale) return 1;
        return Math.Clamp((int)MathF.Round(slow.timeScale / slow.timeSacleOnHit), 1, MaxFrames);
    }

    /// <summary>The time scale the player sees: slow motion shown at normal speed counts as normal.</summary>
    public static float SeenTimeScale(GameHost host) =>
        Stretch(host) > 1 ? host.Clock.timeScale * Stretch(host) : host.Clock.timeScale;
}
