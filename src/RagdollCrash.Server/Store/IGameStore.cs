namespace RagdollCrash.Server.Store;

/// <summary>
/// Everything the server keeps. One SQLite file by default; any database that speaks the same few
/// statements can stand behind it (see <see cref="PostgresGameStore"/>).
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Brings the schema up to date; each migration runs once, in order. Returns the versions applied now.</summary>
    Task<IReadOnlyList<int>> MigrateAsync(CancellationToken ct);

    Task AddPlayerAsync(string playerId, string tokenHash, DateTimeOffset at, CancellationToken ct);

    /// <summary>The player whose token hashes to <paramref name="tokenHash"/>, or null.</summary>
    Task<string?> FindPlayerByTokenHashAsync(string tokenHash, CancellationToken ct);

    /// <summary>Keeps the player's best on the board: a lower or equal score changes nothing.</summary>
    Task<ScoreSubmission> SubmitScoreAsync(string board, string playerId, long score, DateTimeOffset at, CancellationToken ct);

    /// <summary>The best <paramref name="count"/> rows, ranked; equal scores share a rank (1, 2, 2, 4).</summary>
    Task<IReadOnlyList<RankedScore>> TopAsync(string board, int count, CancellationToken ct);

    /// <summary>The player's row on the board with its rank, or null when the player has no score there.</summary>
    Task<RankedScore?> FindRankAsync(string board, string playerId, CancellationToken ct);

    Task<long> CountPlayersAsync(string board, CancellationToken ct);

    Task AddEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct);
}
