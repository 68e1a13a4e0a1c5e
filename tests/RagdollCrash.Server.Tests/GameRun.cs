using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Server.Tests;

/// <summary>Runs played by the game itself, headless, with the recording it keeps of them.</summary>
public static class GameRun
{
    /// <summary>Plays one launch as a player would, with the saved progress in a folder of its own, and
    /// returns the game's recording of the run (the file it saves) and the total the game showed.</summary>
    public static (byte[] Recording, int Total) Play(string? vehicle = null, int map = 0, float power = 0.8f, int seed = 3)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rcrun-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, DataDir = dir, Vehicle = vehicle, Map = map });
            host.Step(2);
            var result = new RunDriver(host).Launch(power);
            host.Shutdown();
            Assert.Equal("result", result.Outcome);
            // The game keeps its last run compressed; the tests edit a recording as text, as a crafted one would be.
            return (Bytes(InputRecording.Load(Path.Combine(dir, RunRecorder.FileName))), result.Total);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    public static InputRecording Read(byte[] recording)
    {
        return InputRecording.Read("test", new MemoryStream(recording), new System.Text.UTF8Encoding(false));
    }

    public static byte[] Bytes(InputRecording recording)
    {
        string path = Path.Combine(Path.GetTempPath(), "rcrun-" + Guid.NewGuid().ToString("N") + ".rec");
        try
        {
            recording.Save(path);
            return File.ReadAllBytes(path);
        }
        finally { File.Delete(path); }
    }

    /// <summary>What the game itself makes of a recording: played into a fresh host, the total of the run.</summary>
    public static int Replay(byte[] recording)
    {
        var rec = Read(recording);
        var host = RagdollGame.CreateHost(RecordingSetup.ReplayOptions(rec));
        rec.PlayInto(host);
        int total = host.CurrentScene?.Name == GameScenes.Game && EngineObject.Alive(ScoreManager.Instance) ? ScoreManager.Instance.TotalScore : 0;
        host.Shutdown();
        return total;
    }
}
