using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Bench;

/// <summary>One headless run on foot: the game scene built, a pose chosen and the power held to a
/// ratio; the caller then plays the frames after the launch.</summary>
sealed class RunSession
{
    static readonly string DataDir = Path.Combine(Path.GetTempPath(), "ragdollcrash-bench");

    RunSession(GameHost host, RunDriver driver, PlayerMovement rider)
    {
        Host = host;
        Driver = driver;
        Rider = rider;
        rider.RunOver += _ => Over = true;
    }

    public GameHost Host { get; }
    public RunDriver Driver { get; }
    public PlayerMovement Rider { get; }
    public bool Over { get; private set; }
    public string PoseName { get; private set; } = "";
    public double GameStart { get; private set; }

    public static int PoseCount
    {
        get
        {
            var probe = Start(0, 1);
            int count = PlayerControlManager.Instance.POSE.Length;
            probe.Host.Shutdown();
            return count;
        }
    }

    /// <summary>Builds the scene and selects the pose; nothing is launched yet.</summary>
    public static RunSession Start(int pose, int seed)
    {
        Directory.CreateDirectory(DataDir);
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, DataDir = DataDir });
        var driver = new RunDriver(host);
        host.Step(2);
        driver.SelectPose(pose);
        var pcm = PlayerControlManager.Instance;
        var s = new RunSession(host, driver, pcm.playerMovement!);
        s.PoseName = (pcm.POSE[pcm.CurrentPoseIndex].playerPref as Game.Rider.RiderTemplate)?.Pose.Name ?? $"pose {pose}";
        return s;
    }

    /// <summary>Holds and releases the power button: the rider is launched when this returns.</summary>
    public void Launch(float ratio)
    {
        Driver.Charge(ratio);
        GameStart = Host.Clock.time;
    }

    /// <summary>Whether the run goes on: not over, not paused, under the cap of game seconds.</summary>
    public bool Running(float capSeconds) => !Over && !BadLogic.pause && Host.Clock.time - GameStart < capSeconds;
}
