namespace RagdollCrash.Game.History;

/// <summary>What the history screen shows: the best score and the count of runs per map and per
/// vehicle, the totals in buckets, the damage per limb over all runs, and the best score as it rose.</summary>
public sealed record HistorySummary
{
    public static readonly HistorySummary Empty = new();

    public int Runs { get; init; }
    /// <summary>Per map number, in map order.</summary>
    public IReadOnlyList<(int Map, int Best, int Runs)> ByMap { get; init; } = [];
    /// <summary>The runs on the players' levels, all together (none on any map of <see cref="ByMap"/>).</summary>
    public (int Best, int Runs) Levels { get; init; }
    /// <summary>Per vehicle name ("NONE" on foot), most runs first.</summary>
    public IReadOnlyList<(string Vehicle, int Best, int Runs)> ByVehicle { get; init; } = [];
    /// <summary>Points each bucket of <see cref="Counts"/> spans: bucket i holds totals from i × width.</summary>
    public int BucketWidth { get; init; } = 1;
    public IReadOnlyList<int> Counts { get; init; } = [];
    /// <summary>Damage points and broken bones per limb over every run.</summary>
    public IReadOnlyList<LimbDamage> Limbs { get; init; } = [];
    /// <summary>Each run that raised the best score over all maps: when, the new best, and which run it
    /// was (1 the first kept).</summary>
    public IReadOnlyList<(DateTime At, int Best, int Run)> BestOverTime { get; init; } = [];
    /// <summary>When the last run was played.</summary>
    public DateTime LastPlayed { get; init; }
}
