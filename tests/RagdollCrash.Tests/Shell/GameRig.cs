using System.Text.Json;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Prefs;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Shell;

/// <summary>The game scene of map 0 headless over a real preference file in a temp folder of its own.</summary>
sealed class GameRig : IDisposable
{
    readonly TempFolder folder = new();

    public GameHost Host { get; private set; }

    public GameRig(int seed = 1) => Host = Open(seed);

    public string DataDir => folder.Path;

    GameHost Open(int seed)
    {
        var host = RagdollGame.CreateHost(new GameOptions { DataDir = folder.Path, Seed = seed, Audio = new SilentAudio() });
        host.Step(2);
        return host;
    }

    /// <summary>A new launch of the game (a new host) on the same data folder.</summary>
    public void Relaunch(int seed = 1) => Host = Open(seed);

    public static ScoreManager Score => ScoreManager.Instance;
    public static GUIManager Gui => GUIManager.Instance;
    public static ScoreEndGame Result => GUIManager.Instance.scoreEndGame;

    /// <summary>What the preference file on disk holds under the key (null when absent or no file),
    /// once the store's writer has written what the game saved.</summary>
    public int? Saved(string key)
    {
        Host.Prefs.Flush();
        if (!File.Exists(folder.PrefsFile)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(folder.PrefsFile));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var v) ? v.GetInt32() : null;
    }

    /// <summary>Ends a run of <paramref name="damage"/> points the way the game does at rest.</summary>
    public void EndRun(int damage)
    {
        Score.curScore = damage;
        Gui.OnEndGame();
    }

    /// <summary>Play again from the result panel, once its appear animation is over.</summary>
    public void Again()
    {
        Seconds(0.3);
        Host.Click("btnRePlay");
        Host.Step(2);
    }

    /// <summary>Real (manual-clock) seconds in frames of at most a sixtieth.</summary>
    public void Seconds(double seconds)
    {
        foreach (var dt in Play.FramesOf(seconds)) Host.Frame(dt);
    }

    /// <summary>A full launch through the HUD from the pose at the power, to the end of the run.</summary>
    public SimulationResult Launch(int pose = 1, float power = 1f)
    {
        var run = new RunDriver(Host);
        run.SelectPose(pose);
        var result = run.Launch(power);
        Assert.Equal("result", result.Outcome);
        return result;
    }

    public void Dispose()
    {
        Host.Shutdown();
        folder.Dispose();
    }
}
