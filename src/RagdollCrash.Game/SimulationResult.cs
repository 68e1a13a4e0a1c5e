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
    /// <summary>The backend's address in place of the settings file's; null keeps the file's.</summary>
    public string? Server { get; init; }
    /// <summary>Real seconds the rider waits parked in its pose before the power button is pressed.</summary>
    public float WaitSeconds { get; init; }
}

/// <summary>The figures of one headless run.</summary>
public sealed record SimulationResult
{
    public int Damage { get; init; }
    /// <summary>Game seconds from the release of the power button to the end of the frame of the
    /// first hit that scored; null when nothing scored.</summary>
    public double? FirstHitSeconds { get; init; }
    public float AirTime { get; init; }
    public int Flips { get; init; }
    public int Bones { get; init; }
    /// <summary>"result" when the run ended in a scored result, "reset" when it scored nothing,
    /// "timeout" when the cap was reached first.</summary>
    public string Outcome { get; init; } = "";
    public double GameSeconds { get; init; }
    public double PlaySeconds { get; init; }
    public double WallSeconds { get; init; }
    public long Frames { get; init; }
    public long PhysicsSteps { get; init; }
    public string PoseName { get; init; } = "";
    public int Total { get; init; }
    /// <summary>Coins the run earned (credited to the balance).</summary>
    public int Coins { get; init; }
    /// <summary>The six result lines in slot order: coins, damage, air time, flips, bones, vehicle parts.</summary>
    public IReadOnlyList<string> Lines { get; init; } = [];
    /// <summary>The coin balance after the run.</summary>
    public int Balance { get; init; }
    /// <summary>The map's best score after the run.</summary>
    public int BestScore { get; init; }
    /// <summary>The vehicle's catalogue name, or "NONE" on foot.</summary>
    public string Vehicle { get; init; } = "NONE";
    public int SeatPose { get; init; }
    /// <summary>Parts broken off the vehicle, of <see cref="VehiclePartsTotal"/>.</summary>
    public int VehicleParts { get; init; }
    public int VehiclePartsTotal { get; init; }
    /// <summary>The rider left the seat.</summary>
    public bool RiderOut { get; init; }
    /// <summary>What the hazards did during the run, figure by figure (arrows fired, crates blown up, ...).</summary>
    public Hazards.HazardCounts Hazards { get; init; } = new();
    /// <summary>The map played, by its number.</summary>
    public int Map { get; init; }
}
