namespace RagdollCrash.Server.Store;

/// <param name="Status"><see cref="RunStatus"/>: pending (a worker holding it included), verified or refused.</param>
/// <param name="Rank">For a verified run: where its score stands on its map's board now.</param>
public sealed record StoredRun(string Id, string PlayerId, string Board, string Status, int? Map, long? Score, long? Rank, string? Reason, long Size);
