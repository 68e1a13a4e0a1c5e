namespace RagdollCrash.Game;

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
