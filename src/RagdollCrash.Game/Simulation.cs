using RagdollCrash.Engine;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game;

/// <summary>Plays one launch headless from a pose with a power ratio and reports its figures.</summary>
public static class Simulation
{
    /// <summary>The longest wait before the launch that a run accepts, in seconds.</summary>
    public const float MaxWaitSeconds = 3600f;

    /// <summary>Builds the game scene headless, plays the launch through the HUD as a player would
    /// (pose buttons, hold and release the power button) and runs to the end of the run.</summary>
    public static SimulationResult Run(SimulationOptions o) => Play(CreateHost(o), o);

    /// <summary>The first half of <see cref="Run"/>: the options checked and the game built for them, on
    /// this thread. Another thread may play it (<see cref="Play"/>) once the host runs there.</summary>
    public static GameHost CreateHost(SimulationOptions o)
    {
        if (!(o.Power >= 0f && o.Power <= 1f)) throw new ArgumentOutOfRangeException(nameof(o), $"power must be between 0 and 1, not {o.Power}");
        if (!(o.WaitSeconds >= 0f && o.WaitSeconds <= MaxWaitSeconds)) throw new ArgumentOutOfRangeException(nameof(o), $"the wait must be between 0 and {MaxWaitSeconds} seconds, not {o.WaitSeconds}");
        string? vehicle = VehicleOf(o);
        if (vehicle is not null && Array.IndexOf(Vehicles.VehiclesManager.Names, vehicle) < 0)
            throw new ArgumentException($"unknown vehicle '{vehicle}': the vehicles are NONE, {string.Join(", ", Vehicles.VehiclesManager.Names)}", nameof(o));
        if (vehicle is not null && Vehicles.VehicleCatalogue.Shipped.Count == 0)
            throw new InvalidOperationException("the vehicle files could not be read (see the log)");
        int maps = Level.MapLoader.Count;
        if (o.Map < 0 || o.Map >= maps) throw new ArgumentException($"there is no map {o.Map}: the maps are 0 to {maps - 1}", nameof(o));
        return RagdollGame.CreateHost(new GameOptions { Seed = o.Seed, DataDir = o.DataDir, Vehicle = vehicle, Map = o.Map, Level = o.Level, Server = o.Server });
    }

    /// <summary>The second half of <see cref="Run"/>: the launch played on the host made by
    /// <see cref="CreateHost"/>, which runs on this thread.</summary>
    public static SimulationResult Play(GameHost host, SimulationOptions o)
    {
        string? vehicle = VehicleOf(o);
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

    static string? VehicleOf(SimulationOptions o) => o.Vehicle is null or Screens.GameSceneBuilder.NoVehicle ? null : o.Vehicle;
}
