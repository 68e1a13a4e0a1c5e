using System.Globalization;
using Microsoft.Extensions.Logging;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Run;

/// <summary>Builds the game headless and plays it through the HUD, frame by frame.</summary>
static class Play
{
    /// <summary>The game scene of map 0, started (two frames run), with a silent audio that records clips;
    /// on foot, or seated on <paramref name="vehicle"/>.</summary>
    public static GameHost NewGame(int seed = 1, string? vehicle = null)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Audio = new SilentAudio(), Vehicle = vehicle });
        host.Step(2);
        return host;
    }

    public static SilentAudio Audio(GameHost host) => (SilentAudio)host.Audio;

    public static PlayerMovement Rider => PlayerControlManager.Instance.playerMovement!;

    /// <summary>Presses the power button, runs frames of the given real lengths while it is held,
    /// releases it and returns the ratio the launch logged.</summary>
    public static float Hold(GameHost host, params float[] frames)
    {
        using var log = new LogTap();
        host.Press("btnPlay");
        host.Frame(0f);
        foreach (var dt in frames) host.Frame(dt);
        host.Release("btnPlay");
        host.Frame();
        var line = Assert.Single(log.Lines, l => l.StartsWith("ratio = ", StringComparison.Ordinal));
        return float.Parse(line["ratio = ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>Frames of at most one sixtieth of a second that add up to <paramref name="seconds"/>.</summary>
    public static float[] FramesOf(double seconds)
    {
        var list = new List<float>();
        double left = seconds;
        while (left > 1e-6)
        {
            float dt = (float)Math.Min(left, GameHost.FrameSeconds);
            list.Add(dt);
            left -= dt;
        }
        return list.ToArray();
    }
}
