namespace RagdollCrash.Game;

/// <summary>What <see cref="Simulation.Run"/> asks for: pose index, power-bar ratio, seed, cap.</summary>
public sealed record SimulationOptions
{
    public int Pose { get; init; }
    public float Power { get; init; } = 1f;
    public int Seed { get; init; } = 1;
    /// <summary>Game seconds after which the run is given up.</summary>
    public float CapSeconds { get; init; } = 60f;
    public string? DataDir { get; init; }
    /// <summary>The vehicle by its catalogue name; null or "NONE" plays on foot.</summary>
    public string? Vehicle { get; init; }
    /// <summary>The seat pose on the vehicle (0 is the first).</summary>
    public int SeatPose { get; init; }
    /// <summary>The map played, by its number.</summary>
    public int Map { get; init; }
    /// <summary>A player's level played in place of <see cref="Map"/>.</summary>
    public Level.UserLevel? Level { get; init; }
    /// <summary>The backend's address in place of the settings file's; null keeps the file's.</summary>
    public string? Server { get; init; }
    /// <summary>Real seconds the rider waits parked in its pose before the power button is pressed.</summary>
    public float WaitSeconds { get; init; }
}
