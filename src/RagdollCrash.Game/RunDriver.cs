using System.Diagnostics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game;

/// <summary>Plays runs on a host through the HUD, for the command line, tests and benchmarks.</summary>
public sealed class RunDriver(GameHost host)
{
    public GameHost Host { get; } = host;

    /// <summary>Game time at the end of the frame whose input released the power button: the launch
    /// force acts from the next physics step on.</summary>
    public double ReleasedAt { get; private set; }

    public void SelectPose(int index)
    {
        // On a vehicle the pose buttons step the seat poses.
        if (PlayerControlManager.Instance.isVehicles && PlayerControlManager.Instance.vehiclesMovement is not null)
        {
            SelectSeatPose(index);
            return;
        }
        while (PlayerControlManager.Instance.CurrentPoseIndex != index) Host.Click("btnNext");
    }

    /// <summary>Steps the seat pose of the vehicle with the pose buttons, as a player would.</summary>
    public void SelectSeatPose(int index)
    {
        var vehicle = PlayerControlManager.Instance.vehiclesMovement!;
        while (vehicle.currentIndexPose != index) Host.Click("btnNext");
    }

    /// <summary>Lets the rider wait in its pose for <paramref name="seconds"/> of real time, in frames of
    /// a sixtieth, as a player who looks before pressing the power button.</summary>
    public void Wait(float seconds)
    {
        int frames = (int)Math.Round(seconds / GameHost.FrameSeconds, MidpointRounding.AwayFromZero);
        Host.Step(frames);
    }

    /// <summary>Holds the power button until the bar shows <paramref name="ratio"/>, then releases.</summary>
    public void Charge(float ratio)
    {
        var pcm = PlayerControlManager.Instance;
        Host.Press("btnPlay");
        Host.Frame(0f);
        float hold = ratio * pcm.durationClick;
        float held = 0f;
        while (hold - held >= GameHost.FrameSeconds)
        {
            Host.Frame(GameHost.FrameSeconds);
            held += GameHost.FrameSeconds;
        }
        if (hold - held > 0f) Host.Frame(hold - held);
        Host.Release("btnPlay");
        Host.Frame();
        ReleasedAt = Host.Clock.time;
    }

    /// <summary>Launches with the ratio and runs until the run is over, the cap of game seconds or
    /// <paramref name="stop"/> (looked at once a frame; the outcome is then "timeout").</summary>
    public SimulationResult Launch(float ratio, float capSeconds = 60f, CancellationToken stop = default)
    {
        var pcm = PlayerControlManager.Instance;
        var rider = pcm.CurrentRider!;
        var vehicle = pcm.isVehicles ? pcm.vehiclesMovement : null;
        string poseName = vehicle is null
            ? (pcm.POSE[pcm.CurrentPoseIndex].playerPref as Rider.RiderTemplate)?.Pose.Name ?? ""
            : (vehicle._CreatePlayer._PlayerPref[vehicle.currentIndexPose] as Rider.RiderTemplate)?.Pose.Name ?? "";
        string outcome = "timeout";
        int damage = 0, flips = 0, bones = 0;
        float air = 0f;
        rider.RunOver += r =>
        {
            damage = ScoreManager.Instance.curScore;
            air = r.timerAir;
            flips = (int)r.angleMove;
            bones = r.countTimeBone;
            outcome = ScoreManager.Instance.checkScore() ? "result" : "reset";
        };
        long frames0 = Host.Clock.frameCount;
        long steps0 = Host.Clock.fixedStepCount;
        double game0 = Host.Clock.time;
        var sw = Stopwatch.StartNew();
        Charge(ratio);
        // Points are polled once a frame, so the first hit is known to the end of its frame.
        double? firstHit = null;
        while (outcome == "timeout" && Host.Clock.time - game0 < capSeconds && !BadLogic.pause && !stop.IsCancellationRequested)
        {
            Host.Frame();
            if (firstHit is null && ScoreManager.Instance.curScore > 0) firstHit = Host.Clock.time - ReleasedAt;
        }
        sw.Stop();
        if (outcome == "timeout")
        {
            damage = ScoreManager.Instance.curScore;
            air = rider.timerAir;
            flips = (int)rider.angleMove;
            bones = rider.countTimeBone;
        }
        long frames = Host.Clock.frameCount - frames0;
        return new SimulationResult
        {
            Damage = damage,
            FirstHitSeconds = firstHit,
            AirTime = air,
            Flips = flips,
            Bones = bones,
            Outcome = outcome,
            GameSeconds = Host.Clock.time - game0,
            PlaySeconds = frames * (double)GameHost.FrameSeconds,
            WallSeconds = sw.Elapsed.TotalSeconds,
            Frames = frames,
            PhysicsSteps = Host.Clock.fixedStepCount - steps0,
            PoseName = poseName,
            Total = outcome == "result" ? ScoreManager.Instance.TotalScore : 0,
            Coins = outcome == "result" ? ScoreManager.Instance.CoinsEarned : 0,
            Lines = outcome == "result" ? ScoreManager.Instance.Texts.ToArray() : [],
            Balance = CoinManager.coin,
            BestScore = ScoreManager.Instance.BestScore,
            Vehicle = vehicle is null ? Screens.GameSceneBuilder.NoVehicle : Vehicles.VehiclesManager.Names[Vehicles.VehiclesManager.Instance!.indexVehicles],
            SeatPose = vehicle?.currentIndexPose ?? 0,
            VehicleParts = vehicle?.PartsBroken ?? 0,
            VehiclePartsTotal = vehicle?.wheelScripts.Length ?? 0,
            RiderOut = vehicle?.PlayerExit ?? false,
            Hazards = Hazards.HazardCounts.Of(Host.CurrentScene!),
            Map = BadLogic.nameMap,
        };
    }
}
