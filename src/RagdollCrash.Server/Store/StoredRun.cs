namespace RagdollCrash.Server.Store;

/// <param name="Status"><see cref="RunStatus"/>: pending (a worker holding it included), verified or refused.</param>
/// <param name="Rank">For a verified run: where its score stands now on its map's board of its season.</param>
public sealed record StoredRun(string Id, string PlayerId, string Board, string Status, int? Map, long? Score, long? Rank, string? Reason, long Size)
{
    /// <summary>The season of the rules it was played under (<see cref="BoardSeason"/>); null until a worker has played it.</summary>
    public string? Season { get; init; }
    public DateTimeOffset SubmittedAt { get; init; }
}
