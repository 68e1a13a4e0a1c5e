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

    protected abstract Task<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Run first in the migration's transaction, so that a second server waits for the first.</summary>
    protected abstract string LockForMigrationSql { get; }

    public abstract ValueTask DisposeAsync();

    /// <summary>Held around every write; a database that takes concurrent writers well need not wait here.</summary>
    protected virtual ValueTask<IDisposable?> WriteTurnAsync(CancellationToken ct) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Added to the select of the next run to take: a database with row locks skips the rows
    /// another worker holds, so that instances sharing the table never wait for each other.</summary>
    protected virtual string SkipLockedSql => "";

    /// <summary>Run first when a verified run changes a player's bests, so that two of that player's runs
    /// verified at once add up; a database that writes one at a time needs none.</summary>
    protected virtual string LockPlayerSql => "";

    public int LatestVersion => Migrations[^1].Version;

    public async Task<IReadOnlyList<int>> MigrateAsync(CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await conn.ExecuteAsync(new CommandDefinition(
            "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, description TEXT NOT NULL, applied_at TEXT NOT NULL)",
            cancellationToken: ct));
        await using var tx = await conn.BeginTransactionAsync(ct);
        if (LockForMigrationSql.Length > 0)
            await conn.ExecuteAsync(new CommandDefinition(LockForMigrationSql, transaction: tx, cancellationToken: ct));
        int current = await conn.ExecuteScalarAsync<int>(new CommandDefinition(
            "SELECT COALESCE(MAX(version), 0) FROM schema_version", transaction: tx, cancellationToken: ct));
        if (current > LatestVersion)
            throw new InvalidOperationException(
                $"the database is at schema version {current}, newer than this server's {LatestVersion}; run a newer server");

        var applied = new List<int>();
        foreach (var m in Migrations.Where(m => m.Version > current))
        {
            await conn.ExecuteAsync(new CommandDefinition(m.Sql, transaction: tx, cancellationToken: ct));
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
        using var turn = await WriteTurnAsync(ct);
        await using var conn = await OpenAsync(ct);
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO players (id, token_hash, created_at) VALUES (@playerId, @tokenHash, @at)",
            new { playerId, tokenHash, at = at.ToUnixTimeMilliseconds() }, cancellationToken: ct));
    }

    public async Task<string?> FindPlayerByTokenHashAsync(string tokenHash, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return await conn.QuerySingleOrDefaultAsync<string>(new CommandDefinition(
            "SELECT id FROM players WHERE token_hash = @tokenHash", new { tokenHash }, cancellationToken: ct));
    }

    public async Task<ScoreSubmission> SubmitScoreAsync(string board, string playerId, long score, DateTimeOffset at, CancellationToken ct)
    {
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

    public async Task AddRunAsync(NewRun run, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        using var turn = await WriteTurnAsync(ct);
        await conn.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO runs (id, player_id, board, status, claimed_score, recording, size, submitted_at)
            VALUES (@Id, @PlayerId, @Board, @Status, @ClaimedScore, @Recording, @Size, @At)
            """,
            new { run.Id, run.PlayerId, run.Board, Status = RunStatus.Pending, run.ClaimedScore, run.Recording, Size = run.Recording.LongLength, At = run.SubmittedAt.ToUnixTimeMilliseconds() },
            cancellationToken: ct));
    }

    public async Task<IReadOnlyList<string>> PendingRunIdsAsync(CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return (await conn.QueryAsync<string>(new CommandDefinition(
            "SELECT id FROM runs WHERE status IN (@Pending, @Working) ORDER BY submitted_at",
            new { RunStatus.Pending, RunStatus.Working }, cancellationToken: ct))).AsList();
    }

    public async Task<RunJob?> ClaimRunAsync(string? runId, DateTimeOffset now, DateTimeOffset staleBefore, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        using var turn = await WriteTurnAsync(ct);
        string which = runId is not null
            ? "id = @runId AND status = @Pending"
            : $"""
              id = (SELECT id FROM runs WHERE status = @Pending OR (status = @Working AND claimed_at < @stale)
                    ORDER BY submitted_at LIMIT 1{SkipLockedSql})
              """;
        return await conn.QuerySingleOrDefaultAsync<RunJob>(new CommandDefinition(
            $"""
            UPDATE runs SET status = @Working, claimed_at = @now WHERE {which}
            RETURNING id AS Id, player_id AS PlayerId, board AS Board, claimed_score AS ClaimedScore, recording AS Recording
            """,
            new { runId, RunStatus.Pending, RunStatus.Working, now = now.ToUnixTimeMilliseconds(), stale = staleBefore.ToUnixTimeMilliseconds() },
            cancellationToken: ct));
    }

    public async Task<bool> FinishRunAsync(RunVerdict verdict, DateTimeOffset at, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        using var turn = await WriteTurnAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
        long when = at.ToUnixTimeMilliseconds();
        int held = await conn.ExecuteAsync(new CommandDefinition(
            """
            UPDATE runs SET status = @Status, map = @Map, score = @Score, reason = @Reason, rules = @Rules, done_at = @when
            WHERE id = @Id AND status = @Working
            """,
            new { Status = verdict.Verified ? RunStatus.Verified : RunStatus.Refused, verdict.Map, verdict.Score, verdict.Reason, verdict.Rules, when, verdict.Id, RunStatus.Working },
            tx, cancellationToken: ct));
        if (held == 0) return false;
        if (verdict is { Verified: true, Map: int map, Score: long score })
        {
            if (LockPlayerSql.Length > 0)
                await conn.ExecuteAsync(new CommandDefinition(LockPlayerSql, new { playerId = verdict.PlayerId }, tx, cancellationToken: ct));
            string mapBoard = MapBoard.Of(verdict.Board, map);
            long? best = await conn.QuerySingleOrDefaultAsync<long?>(new CommandDefinition(
                "SELECT score FROM scores WHERE board = @mapBoard AND player_id = @playerId",
                new { mapBoard, playerId = verdict.PlayerId }, tx, cancellationToken: ct));
            if (best is null || score > best)
            {
                // The sum board moves by what the map's best gained: the other maps' bests stay as they are.
                const string Raise = """
                    INSERT INTO scores (board, player_id, score, achieved_at) VALUES (@board, @playerId, @gain, @when)
                    ON CONFLICT (board, player_id) DO UPDATE SET score = scores.score + excluded.score, achieved_at = excluded.achieved_at
                    """;
                long gain = score - (best ?? 0);
                await conn.ExecuteAsync(new CommandDefinition(Raise, new { board = mapBoard, playerId = verdict.PlayerId, gain, when }, tx, cancellationToken: ct));
                await conn.ExecuteAsync(new CommandDefinition(Raise, new { board = verdict.Board, playerId = verdict.PlayerId, gain, when }, tx, cancellationToken: ct));
            }
        }
        await tx.CommitAsync(ct);
        return true;
    }

    public async Task<StoredRun?> FindRunAsync(string runId, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        var row = await conn.QuerySingleOrDefaultAsync<(string Id, string PlayerId, string Board, string Status, long? Map, long? Score, string? Reason, long Size)?>(new CommandDefinition(
            "SELECT id, player_id, board, status, map, score, reason, size FROM runs WHERE id = @runId",
            new { runId }, cancellationToken: ct));
        if (row is not { } r) return null;
        var run = new StoredRun(r.Id, r.PlayerId, r.Board, r.Status, (int?)r.Map, r.Score, null, r.Reason, r.Size);
        if (run.Status == RunStatus.Working) run = run with { Status = RunStatus.Pending };
        if (run is { Status: RunStatus.Verified, Map: int map, Score: long score })
            run = run with { Rank = await AboveAsync(conn, MapBoard.Of(run.Board, map), score, ct) + 1 };
        return run;
    }

    public async Task<byte[]?> RecordingAsync(string runId, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return await conn.QuerySingleOrDefaultAsync<byte[]>(new CommandDefinition(
            "SELECT recording FROM runs WHERE id = @runId", new { runId }, cancellationToken: ct));
    }

    // A range of the board's index (board, score DESC): the rows above are counted in the index alone,
    // never in the table.
    static Task<long> AboveAsync(DbConnection conn, string board, long s, CancellationToken ct) =>
        conn.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM scores WHERE board = @board AND score > @s", new { board, s }, cancellationToken: ct));

    static async Task<RankedScore?> RankOf(DbConnection conn, string board, string playerId, CancellationToken ct)
    {
        long? score = await conn.QuerySingleOrDefaultAsync<long?>(new CommandDefinition(
            "SELECT score FROM scores WHERE board = @board AND player_id = @playerId", new { board, playerId }, cancellationToken: ct));
        if (score is not long s) return null;
        long above = await AboveAsync(conn, board, s, ct);
        return new RankedScore(above + 1, playerId, s);
    }

    public async Task<long> CountPlayersAsync(string board, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return await conn.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT COUNT(*) FROM scores WHERE board = @board", new { board }, cancellationToken: ct));
    }

    public async Task AddEventsAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        if (events.Count == 0) return;
        using var turn = await WriteTurnAsync(ct);
        await using var conn = await OpenAsync(ct);
        await using var tx = await conn.BeginTransactionAsync(ct);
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
