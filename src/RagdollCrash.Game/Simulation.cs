using System.Diagnostics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game;

/// <summary>Plays one launch headless from a pose with a power ratio and reports its figures.</summary>
public static class Simulation
{
    /// <summary>The longest wait before the launch that a run accepts, in seconds.</summary>
    public const float MaxWaitSeconds = 3600f;

    /// <summary>Builds the game scene headless, plays the launch through the HUD as a player would
    /// (pose buttons, hold and release the power button) and runs to the end of the run.</summary>
    public static SimulationResult Run(SimulationOptions o)
    {
        if (!(o.Power >= 0f && o.Power <= 1f)) throw new ArgumentOutOfRangeException(nameof(o), $"power must be between 0 and 1, not {o.Power}");
        if (!(o.WaitSeconds >= 0f && o.WaitSeconds <= MaxWaitSeconds)) throw new ArgumentOutOfRangeException(nameof(o), $"the wait must be between 0 and {MaxWaitSeconds} seconds, not {o.WaitSeconds}");
        string? vehicle = o.Vehicle is null or Content.GameSceneBuilder.NoVehicle ? null : o.Vehicle;
        if (vehicle is not null && Array.IndexOf(Vehicles.VehiclesManager.Names, vehicle) < 0)
            throw new ArgumentException($"unknown vehicle '{vehicle}': the vehicles are NONE, {string.Join(", ", Vehicles.VehiclesManager.Names)}", nameof(o));
        if (vehicle is not null && Vehicles.VehicleCatalogue.Shipped.Count == 0)
            throw new InvalidOperationException("the vehicle files could not be read (see the log)");
        int maps = Level.MapLoader.LoadAll().Count;
        if (o.Map < 0 || o.Map >= maps) throw new ArgumentException($"there is no map {o.Map}: the maps are 0 to {maps - 1}", nameof(o));
        var host = RagdollGame.CreateHost(new GameOptions { Seed = o.Seed, DataDir = o.DataDir, Vehicle = vehicle, Map = o.Map, Server = o.Server });
        var run = new RunDriver(host);
        host.Step(2);
        if (vehicle is not null)
        {
            int seats = PlayerControlManager.Instance.vehiclesMovement!.PoseCount;
            if (o.SeatPose < 0 || o.SeatPose >= seats) throw new ArgumentOutOfRangeException(nameof(o), $"the {vehicle} has seat poses 0 to {seats - 1}, not {o.SeatPose}");
            run.SelectSeatPose(o.SeatPose);
        }
        int poses = PlayerControlManager.Instance.POSE.Length;
        if (o.Pose < 0 || o.Pose >= poses) throw new ArgumentOutOfRangeException(nameof(o), $"pose must be between 0 and {poses - 1}, not {o.Pose}");
        if (vehicle is null) run.SelectPose(o.Pose);
        run.Wait(o.WaitSeconds);
        return run.Launch(o.Power, o.CapSeconds);
    }
}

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

    /// <summary>Launches with the ratio and runs until the run is over or the cap of game seconds.</summary>
    public SimulationResult Launch(float ratio, float capSeconds = 60f)
    {
        var pcm = PlayerControlManager.Instance;
        var rider = pcm.CurrentRider!;
        var vehicle = pcm.isVehicles ? pcm.vehiclesMovement : null;
        string poseName = vehicle is null
            ? (pcm.POSE[pcm.CurrentPoseIndex].playerPref as Content.RiderTemplate)?.Pose.Name ?? ""
            : (vehicle._CreatePlayer._PlayerPref[vehicle.currentIndexPose] as Content.RiderTemplate)?.Pose.Name ?? "";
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
        while (outcome == "timeout" && Host.Clock.time - game0 < capSeconds && !BadLogic.pause)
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
            Vehicle = vehicle is null ? Content.GameSceneBuilder.NoVehicle : Vehicles.VehiclesManager.Names[Vehicles.VehiclesManager.Instance!.indexVehicles],
            SeatPose = vehicle?.currentIndexPose ?? 0,
            VehicleParts = vehicle?.PartsBroken ?? 0,
            VehiclePartsTotal = vehicle?.wheelScripts.Length ?? 0,
            RiderOut = vehicle?.PlayerExit ?? false,
            Hazards = Hazards.HazardCounts.Of(Host.CurrentScene!),
            Map = BadLogic.nameMap,
        };
    }
}
