namespace RagdollCrash.Server.Store;

/// <summary>
/// Everything the server keeps. One SQLite file by default; any database that speaks the same few
/// statements can stand behind it (see <see cref="PostgresGameStore"/>).
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Brings the schema up to date; each migration runs once, in order. Returns the versions applied now.</summary>
    Task<IReadOnlyList<int>> MigrateAsync(CancellationToken ct);

    /// <summary>Throws unless the database answers with this server's schema in it (what readiness asks).</summary>
    Task PingAsync(CancellationToken ct);

    Task AddPlayerAsync(string playerId, string tokenHash, DateTimeOffset at, CancellationToken ct);

    /// <summary>The player whose token hashes to <paramref name="tokenHash"/>, or null.</summary>
    Task<string?> FindPlayerByTokenHashAsync(string tokenHash, CancellationToken ct);

    /// <summary>Keeps the player's best on the board: a lower or equal score changes nothing.</summary>
    Task<ScoreSubmission> SubmitScoreAsync(string board, string playerId, long score, DateTimeOffset at, CancellationToken ct);

    /// <summary>The names of the seasons the board has scores in (<see cref="BoardSeason"/>), in no order.</summary>
    Task<IReadOnlyList<string>> SeasonsAsync(string board, CancellationToken ct);

    /// <summary>The best <paramref name="count"/> rows, ranked; equal scores share a rank (1, 2, 2, 4).</summary>
    Task<IReadOnlyList<RankedScore>> TopAsync(string board, int count, CancellationToken ct);

    /// <summary>The player's row on the board with its rank, or null when the player has no score there.</summary>
    Task<RankedScore?> FindRankAsync(string board, string playerId, CancellationToken ct);

    Task<long> CountPlayersAsync(string board, CancellationToken ct);

    /// <summary>Keeps a submitted run, pending, for a worker to play again.</summary>
    Task AddRunAsync(NewRun run, CancellationToken ct);

    /// <summary>The runs that wait for a worker, oldest first (what an in-process queue takes up again after a restart).</summary>
    Task<IReadOnlyList<string>> PendingRunIdsAsync(CancellationToken ct);

    /// <summary>Takes a run for a worker: the one given while still pending, or with null the oldest
    /// pending one or one whose worker has held it since before <paramref name="staleBefore"/> (an instance
    /// that died mid-job). Two workers never take the same run at once. Null when there is none.</summary>
    Task<RunJob?> ClaimRunAsync(string? runId, DateTimeOffset now, DateTimeOffset staleBefore, CancellationToken ct);

    /// <summary>Records the verdict on a run taken with <see cref="ClaimRunAsync"/> and, for a verified
    /// run that beats the player's best on its map, raises that map's board and the sum board by as much.
    /// False when the run was no longer held (another worker finished it first): nothing changes then.</summary>
    Task<bool> FinishRunAsync(RunVerdict verdict, DateTimeOffset at, CancellationToken ct);

    /// <summary>Gives a run taken with <see cref="ClaimRunAsync"/> back unverified (its worker is stopping):
    /// pending again, for any worker to take at once. Nothing changes when it is no longer held.</summary>
    Task ReleaseRunAsync(string runId, CancellationToken ct);

    /// <summary>A run with its status, and its rank on its map's board when verified; null when there is none.</summary>
    Task<StoredRun?> FindRunAsync(string runId, CancellationToken ct);

    /// <summary>The player's own runs, newest first, at most <paramref name="count"/>.</summary>
    Task<IReadOnlyList<StoredRun>> PlayerRunsAsync(string playerId, int count, CancellationToken ct);

    /// <summary>The recording of a run as it was submitted; null when there is no such run.</summary>
    Task<byte[]?> RecordingAsync(string runId, CancellationToken ct);

    Task AddEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct);

    /// <summary>Keeps a published level under its hash; false when that level is kept already (nothing changes).</summary>
    Task<bool> AddLevelAsync(string hash, string name, string authorId, string body, DateTimeOffset at, CancellationToken ct);

    /// <summary>A page of the levels in a <see cref="LevelOrder"/>.</summary>
    Task<IReadOnlyList<PublishedLevel>> ListLevelsAsync(string order, int offset, int count, CancellationToken ct);

    Task<long> CountLevelsAsync(CancellationToken ct);

    Task<PublishedLevel?> FindLevelAsync(string hash, CancellationToken ct);

    /// <summary>The level's file as it was kept; null when there is no such level.</summary>
    Task<string?> LevelBodyAsync(string hash, CancellationToken ct);

    /// <summary>The player's rating of the level (1 to 5), in place of any earlier one of theirs; the level
    /// with its new figures, or null when there is no such level.</summary>
    Task<PublishedLevel?> RateLevelAsync(string hash, string playerId, int stars, DateTimeOffset at, CancellationToken ct);

    /// <summary>The id of the best verified run on a board played under <paramref name="rules"/> (a
    /// season's, as <see cref="BoardSeason.RulesText"/> writes them); null when it has none.</summary>
    Task<string?> BestRunIdAsync(string board, string rules, CancellationToken ct);
}
