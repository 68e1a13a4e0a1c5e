namespace RagdollCrash.Game.History;

/// <summary>One finished run as the history keeps it.</summary>
public sealed record RunRecord
{
    /// <summary>The game's calendar (local time) when the result came.</summary>
    public DateTime PlayedAt { get; init; }
    public int Map { get; init; }
    /// <summary>The vehicle's catalogue name, or "NONE" on foot.</summary>
    public string Vehicle { get; init; } = "NONE";
    /// <summary>The start pose's name on foot, the seat pose's on a vehicle.</summary>
    public string Pose { get; init; } = "";
    /// <summary>The start pose's number on foot, the seat pose's on a vehicle.</summary>
    public int PoseIndex { get; init; }
    /// <summary>The power bar's fill at the launch, 0..1.</summary>
    public float Power { get; init; }
    public int Total { get; init; }
    public int Coins { get; init; }
    /// <summary>Points of the damage, air time, flips, bones and vehicle parts lines.</summary>
    public int DamagePoints { get; init; }
    public int AirPoints { get; init; }
    public int FlipPoints { get; init; }
    public int BonePoints { get; init; }
    public int VehiclePoints { get; init; }
    /// <summary>The six result lines as the panel showed them: coins, damage, air time, flips, bones, vehicle parts.</summary>
    public IReadOnlyList<string> Lines { get; init; } = [];
    public IReadOnlyList<LimbDamage> Limbs { get; init; } = [];
    /// <summary>The names of the vehicle's parts that broke off.</summary>
    public IReadOnlyList<string> BrokenParts { get; init; } = [];
    public int Bones { get; init; }
    public float AirTime { get; init; }
    public int Flips { get; init; }
    /// <summary>Game seconds from the launch to the result.</summary>
    public double Duration { get; init; }
    /// <summary>The replay file in the data folder that holds this run (a file name), while it does.</summary>
    public string? Replay { get; init; }
    /// <summary>The hash of the player's level the run was on; null on the game's own maps (then
    /// <see cref="Map"/> names the map; on a level it is -1).</summary>
    public string? Level { get; init; }
    /// <summary>The replay files the run's saving wrote over (not kept as such): a run that named one
    /// of them before no longer has its replay.</summary>
    public IReadOnlyList<string> Overwrote { get; init; } = [];
}
