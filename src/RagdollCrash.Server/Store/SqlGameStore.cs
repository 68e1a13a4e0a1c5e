/*
 * Implements the store's operations as SQL run through Dapper, with a derived class supplying the
 * connection, the migration list, the migration lock and the write turn. MigrateAsync has to run
 * before the other operations, because it creates the tables they use. Each operation opens its
 * own connection and disposes it before returning; what the calls share is the database and, where
 * a derived class provides one, the write turn. Score submission and rank lookup both end in
 * RankOf, so they count ranks the same way. Times are stored as Unix milliseconds, except a
 * migration's applied_at, which is ISO text.
 */
using System.Data.Common;
using Dapper;

namespace RagdollCrash.Server.Store;

/// <summary>
/// The store over plain SQL that SQLite and PostgreSQL both understand; a database brings its
/// connection, its migrations and how it keeps two servers from migrating at once.
/// Every value goes in as a parameter.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>The schema, oldest first.</summary>
    protected abstract IReadOnlyList<Migration> Migrations { get; }

    /// <summary>
    /// Returns an open connection that the caller owns and disposes.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Run first in the migration's transaction, so that a second server waits for the first.</summary>
    protected abstract string LockForMigrationSql { get; }

    public abstract ValueTask DisposeAsync();

    /// <summary>Held around every write; a database that takes concurrent writers well need not wait here.</summary>
    protected virtual ValueTask<IDisposable?> WriteTurnAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>
    /// Reads the last entry, so it relies on the list being in ascending order and holding at least
    /// one migration.
    /// </summary>
    public int LatestVersion => Migrations[^1].Version;

    /// <summary>
    /// Everything after the version table's creation shares one transaction, so a failing step
    /// rolls back the earlier steps of the same call too.
    /// </summary>
    public async Task<IReadOnlyList<int>> MigrateAsync(CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        // Created ahead of the transaction because the lock statement may name this table, which
        // must exist by then, even on an empty database.
        await conn.ExecuteAsync(new CommandDefinition(
            "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, description TEXT NOT NULL, applied_at TEXT NOT NULL)",
            cancellationToken: ct));
        await using var tx = await conn.BeginTransactionAsync(ct);
        if (LockForMigrationSql.Length > 0)
            await conn.ExecuteAsync(new CommandDefinition(LockForMigrationSql, transaction: tx, cancellationToken: ct));
        // Read only after the lock is held, so the answer includes what another server has just
        // committed. An empty table gives 0, which makes every migration from version 1 due.
        int current = await conn.ExecuteScalarAsync<int>(new CommandDefinition(
            "SELECT COALESCE(MAX(version), 0) FROM schema_version", transaction: tx, cancellationToken: ct));
        // With migrations up to 2, a database at 3 throws here before any step runs, and the
        // uncommitted transaction is rolled back.
        if (current > LatestVersion)
            throw new InvalidOperationException(
                $"the database is at schema version {current}, newer than this server's {LatestVersion}; run a newer server");

        var applied = new List<int>();
        foreach (var m in Migrations.Where(m => m.Version > current))
        {
            await conn.ExecuteAsync(new CommandDefinition(m.Sql, transaction: tx, cancellationToken: ct));
            // Recorded in the same transaction as the step itself, so a version is never listed
            // without its schema change, nor the change kept without its version.
            await conn.ExecuteAsync(new CommandDefinition(
                "INSERT INTO schema_version (version, description, applied_at) VALUES (@Version, @Description, @At)",
                new { m.Version, m.Description, At = DateTimeOffset.UtcNow.ToString("O") }, tx, cancellationToken: ct));
            applied.Add(m.Version);
        }
        await tx.CommitAsync(ct);
        return applied;
    }

    public async Task AddPlayerAsync(string playerId, string tokenHash, DateTimeOffset at, CancellationToken ct)
    {
        // Taken before the connection is opened and, since disposal runs in reverse, given back
        // after it is closed. A null turn is fine: using skips it.
        using var turn = await WriteTurnAsync(ct);
        await using var conn = await OpenAsync(ct);
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO players (id, token_hash, created_at) VALUES (@playerId, @tokenHash, @at)",
            new { playerId, tokenHash, at = at.ToUnixTimeMilliseconds() }, cancellationToken: ct));
    }

    public async Task<string?> FindPlayerByTokenHashAsync(string tokenHash, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        // At most one row can match because token_hash is UNIQUE; no match gives null.
        return await conn.QuerySingleOrDefaultAsync<string>(new CommandDefinition(
            "SELECT id FROM players WHERE token_hash = @tokenHash", new { tokenHash }, cancellationToken: ct));
    }

    public async Task<ScoreSubmission> SubmitScoreAsync(string board, string playerId, long score, DateTimeOffset at, CancellationToken ct)
    {
        // Rows touched by the upsert: 1 for a first or higher score, 0 when the WHERE clause
        // rejects the update.
        int changed;
        await using var conn = await OpenAsync(ct);
        using (await WriteTurnAsync(ct))
        {
            // The time is that of the best, so that of two equal scores the earlier one is listed first.
            changed = await conn.ExecuteAsync(new CommandDefinition(
                """
                INSERT INTO scores (board, player_id, score, achieved_at) VALUES (@board, @playerId, @score, @at)
                ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
                WHERE excluded.score > scores.score
                """,
                new { board, playerId, score, at = at.ToUnixTimeMilliseconds() }, cancellationToken: ct));
        }
        // Read after the turn is released, so other writers do not wait for the ranking; the rank
        // may therefore already count scores stored since. With 500 stored, submitting 400 returns
        // Improved false and Best 500.
        var row = await RankOf(conn, board, playerId, ct)
            ?? throw new InvalidOperationException("a score just stored is not there");
        return new ScoreSubmission(changed > 0, row.Score, row.Rank);
    }

    public async Task<IReadOnlyList<RankedScore>> TopAsync(string board, int count, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        var rows = await conn.QueryAsync<(string PlayerId, long Score)>(new CommandDefinition(
            """
            SELECT player_id, score FROM scores WHERE board = @board
            ORDER BY score DESC, achieved_at ASC, player_id ASC LIMIT @count
            """,
            new { board, count }, cancellationToken: ct));
        // The rows are a prefix of the whole board in order, so a row's place there is its rank on the
        // board; a tie takes the rank of the first of its score.
        var ranked = new List<RankedScore>(count);
        foreach (var (playerId, score) in rows)
        {
            // For scores 900, 700, 700, 500 the third row equals the one before and copies its
            // rank 2; the fourth finds three rows already listed and gets 4.
            long rank = ranked.Count > 0 && ranked[^1].Score == score ? ranked[^1].Rank : ranked.Count + 1;
            ranked.Add(new RankedScore(rank, playerId, score));
        }
        return ranked;
    }

    public async Task<RankedScore?> FindRankAsync(string board, string playerId, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return await RankOf(conn, board, playerId, ct);
    }

    static async Task<RankedScore?> RankOf(DbConnection conn, string board, string playerId, CancellationToken ct)
    {
        // Read as a nullable long so that a missing row gives null and is not mistaken for a score
        // of 0.
        long? score = await conn.QuerySingleOrDefaultAsync<long?>(new CommandDefinition(
            "SELECT score FROM scores WHERE board = @board AND player_id = @playerId", new { board, playerId }, cancellationToken: ct));
        if (score is not long s) return null;
        // Counts strictly higher scores, so ties share a rank as in TopAsync: with 900, 700, 700
        // both 700s have one above and rank 2.
        long above = await conn.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM scores WHERE board = @board AND score > @s", new { board, s }, cancellationToken: ct));
        return new RankedScore(above + 1, playerId, s);
    }

    public async Task<long> CountPlayersAsync(string board, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        // The primary key allows one row per player and board, so counting rows counts players; a
        // board without scores gives 0.
        return await conn.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM scores WHERE board = @board", new { board }, cancellationToken: ct));
    }

    public async Task AddEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        // An empty batch returns before it takes the write turn or opens a connection.
        if (events.Count == 0) return;
        using var turn = await WriteTurnAsync(ct);
        await using var conn = await OpenAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        // Dapper runs the insert once per element of the sequence; the shared transaction keeps
        // either the whole batch or nothing. An event without a time stores NULL.
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO events (name, params, event_time, received_at) VALUES (@Name, @Params, @EventTime, @ReceivedAt)",
            events.Select(e => new
            {
                e.Name,
                e.Params,
                EventTime = e.Time?.ToUnixTimeMilliseconds(),
                ReceivedAt = e.ReceivedAt.ToUnixTimeMilliseconds(),
            }),
            tx, cancellationToken: ct));
        await tx.CommitAsync(ct);
    }
}
