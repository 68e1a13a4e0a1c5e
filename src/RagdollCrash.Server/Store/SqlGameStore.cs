using System.Data.Common;
using Dapper;

namespace RagdollCrash.Server.Store;

/// <summary>
/// The store over plain SQL that SQLite and PostgreSQL both understand; a database brings its
/// connection, its migrations and how it keeps two servers from migrating at once.
/// Every value goes in as a parameter.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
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

    /// <summary>Added to the select of the next run to take: a database with row locks skips the rows
    /// another worker holds, so that instances sharing the table never wait for each other.</summary>
    protected virtual string SkipLockedSql => "";

    /// <summary>Run first when a verified run changes a player's bests, so that two of that player's runs
    /// verified at once add up; a database that writes one at a time needs none.</summary>
    protected virtual string LockPlayerSql => "";

    /// <summary>
    /// Reads the last entry, so it relies on the list being in ascending order and holding at least
    /// one migration.
    /// </summary>
    public int LatestVersion => Migrations[^1].Version;

    public virtual async Task PingAsync(CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        await conn.ExecuteScalarAsync<int>(new CommandDefinition("SELECT COALESCE(MAX(version), 0) FROM schema_version", cancellationToken: ct));
    }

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
            if (m.Rows is { } rows) await rows(conn, tx, ct);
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
        bool improved;
        await using var conn = await OpenAsync(ct);
        using (await WriteTurnAsync(ct))
        {
            await using var tx = await conn.BeginTransactionAsync(ct);
            await LockPlayerAsync(conn, tx, playerId, ct);
            long? best = await BestAsync(conn, tx, board, playerId, ct);
            improved = best is null || score > best;
            if (improved) await SetBestAsync(conn, tx, board, playerId, best, score, at.ToUnixTimeMilliseconds(), null, ct);
            await tx.CommitAsync(ct);
        }
        var row = await RankOf(conn, board, playerId, ct)
            ?? throw new InvalidOperationException("a score just stored is not there");
        return new ScoreSubmission(improved, row.Score, row.Rank);
    }

    /// <summary>Scores are counted in buckets of this width, so that a rank adds up the buckets above and
    /// counts single rows in its own bucket only: on a board of a million players that is a few thousand
    /// buckets and a few hundred rows, where a count of every score above would read up to the million.</summary>
    public const long RankBucket = 1000;

    Task LockPlayerAsync(DbConnection conn, DbTransaction tx, string playerId, CancellationToken ct) =>
        LockPlayerSql.Length == 0 ? Task.CompletedTask
            : conn.ExecuteAsync(new CommandDefinition(LockPlayerSql, new { playerId }, tx, cancellationToken: ct));

    static Task<long?> BestAsync(DbConnection conn, DbTransaction tx, string board, string playerId, CancellationToken ct) =>
        conn.QuerySingleOrDefaultAsync<long?>(new CommandDefinition(
            "SELECT score FROM scores WHERE board = @board AND player_id = @playerId", new { board, playerId }, tx, cancellationToken: ct));

    /// <summary>Puts the player's best on the board at <paramref name="score"/> (from <paramref name="old"/>,
    /// null for none), and moves the player from the old score's bucket to the new one's. A map's board
    /// names the run that set the best (<paramref name="runId"/>), so that anyone can watch it.</summary>
    static async Task SetBestAsync(DbConnection conn, DbTransaction tx, string board, string playerId, long? old, long score, long at, string? runId, CancellationToken ct)
    {
        // The time is that of the best, so that of two equal scores the earlier one is listed first.
        await conn.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO scores (board, player_id, score, achieved_at, run_id) VALUES (@board, @playerId, @score, @at, @runId)
            ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at, run_id = excluded.run_id
            """,
            new { board, playerId, score, at, runId }, tx, cancellationToken: ct));
        if (old is long was && was / RankBucket == score / RankBucket) return;
        if (old is long before)
            await conn.ExecuteAsync(new CommandDefinition(
                "UPDATE score_buckets SET players = players - 1 WHERE board = @board AND bucket = @bucket",
                new { board, bucket = before / RankBucket }, tx, cancellationToken: ct));
        await conn.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO score_buckets (board, bucket, players) VALUES (@board, @bucket, 1)
            ON CONFLICT (board, bucket) DO UPDATE SET players = score_buckets.players + 1
            """,
            new { board, bucket = score / RankBucket }, tx, cancellationToken: ct));
    }

    public async Task<IReadOnlyList<RankedScore>> TopAsync(string board, int count, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        var rows = await conn.QueryAsync<(string PlayerId, long Score, string? RunId)>(new CommandDefinition(
            """
            SELECT player_id, score, run_id FROM scores WHERE board = @board
            ORDER BY score DESC, achieved_at ASC, player_id ASC LIMIT @count
            """,
            new { board, count }, cancellationToken: ct));
        // The rows are a prefix of the whole board in order, so a row's place there is its rank on the
        // board; a tie takes the rank of the first of its score.
        var ranked = new List<RankedScore>(count);
        foreach (var (playerId, score, runId) in rows)
        {
            long rank = ranked.Count > 0 && ranked[^1].Score == score ? ranked[^1].Rank : ranked.Count + 1;
            ranked.Add(new RankedScore(rank, playerId, score, runId));
        }
        return ranked;
    }

    public async Task<IReadOnlyList<string>> SeasonsAsync(string board, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        string prefix = board + BoardSeason.Separator;
        // Compared as text, not with LIKE, whose '_' would match any letter of a board's name.
        var keys = await conn.QueryAsync<string>(new CommandDefinition(
            "SELECT DISTINCT board FROM score_buckets WHERE substr(board, 1, @length) = @prefix",
            new { prefix, length = prefix.Length }, cancellationToken: ct));
        return keys.Select(k => k[prefix.Length..]).Where(BoardSeason.IsWellFormed).ToList();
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
            ? "id = @runId AND (status = @Pending OR (status = @Working AND claimed_at < @stale))"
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
        if (verdict is { Verified: true, Score: long levelScore } && LevelBoard.HashOf(verdict.Board) is { } level)
        {
            // A level's board is its own: no map's board and no sum over the maps; seasons as the maps'.
            await LockPlayerAsync(conn, tx, verdict.PlayerId, ct);
            string levelBoard = BoardSeason.Key(verdict.Board, BoardSeason.Of(verdict.Rules ?? ""));
            long? best = await BestAsync(conn, tx, levelBoard, verdict.PlayerId, ct);
            if (best is null || levelScore > best) await SetBestAsync(conn, tx, levelBoard, verdict.PlayerId, best, levelScore, when, verdict.Id, ct);
            await CountPlayerAsync(conn, tx, level, verdict, ct);
        }
        else if (verdict is { Verified: true, Map: int map, Score: long score })
        {
            await LockPlayerAsync(conn, tx, verdict.PlayerId, ct);
            // Ranked in the season of the rules it was played under.
            string season = BoardSeason.Of(verdict.Rules ?? "");
            string mapBoard = BoardSeason.Key(MapBoard.Of(verdict.Board, map), season), sumBoard = BoardSeason.Key(verdict.Board, season);
            long? best = await BestAsync(conn, tx, mapBoard, verdict.PlayerId, ct);
            if (best is null || score > best)
            {
                // The sum board moves by what the map's best gained: the other maps' bests stay as they are.
                await SetBestAsync(conn, tx, mapBoard, verdict.PlayerId, best, score, when, verdict.Id, ct);
                long? sum = await BestAsync(conn, tx, sumBoard, verdict.PlayerId, ct);
                await SetBestAsync(conn, tx, sumBoard, verdict.PlayerId, sum, (sum ?? 0) + score - (best ?? 0), when, null, ct);
            }
        }
        await tx.CommitAsync(ct);
        return true;
    }

    public async Task ReleaseRunAsync(string runId, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        using var turn = await WriteTurnAsync(ct);
        await conn.ExecuteAsync(new CommandDefinition(
            "UPDATE runs SET status = @Pending, claimed_at = NULL WHERE id = @runId AND status = @Working",
            new { runId, RunStatus.Pending, RunStatus.Working }, cancellationToken: ct));
    }

    const string RunColumns = "id AS Id, player_id AS PlayerId, board AS Board, status AS Status, map AS Map, score AS Score, reason AS Reason, size AS Size, rules AS Rules, submitted_at AS SubmittedAt";

    public async Task<StoredRun?> FindRunAsync(string runId, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        var row = await conn.QuerySingleOrDefaultAsync<RunRow>(new CommandDefinition(
            $"SELECT {RunColumns} FROM runs WHERE id = @runId", new { runId }, cancellationToken: ct));
        return row is null ? null : (await RankedAsync(conn, [row], ct))[0];
    }

    public async Task<IReadOnlyList<StoredRun>> PlayerRunsAsync(string playerId, int count, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        var rows = await conn.QueryAsync<RunRow>(new CommandDefinition(
            $"SELECT {RunColumns} FROM runs WHERE player_id = @playerId ORDER BY submitted_at DESC, id LIMIT @count",
            new { playerId, count }, cancellationToken: ct));
        return await RankedAsync(conn, rows.AsList(), ct);
    }

    // A row of RunColumns.
    sealed class RunRow
    {
        public string Id { get; init; } = "";
        public string PlayerId { get; init; } = "";
        public string Board { get; init; } = "";
        public string Status { get; init; } = "";
        public long? Map { get; init; }
        public long? Score { get; init; }
        public string? Reason { get; init; }
        public long Size { get; init; }
        public string? Rules { get; init; }
        public long SubmittedAt { get; init; }
    }

    // A verified run's rank is where its score stands now on its map's board of its season; the ranks of
    // all the runs are read in one query.
    static async Task<List<StoredRun>> RankedAsync(DbConnection conn, IReadOnlyList<RunRow> rows, CancellationToken ct)
    {
        var runs = rows.Select(r => new StoredRun(r.Id, r.PlayerId, r.Board, r.Status == RunStatus.Working ? RunStatus.Pending : r.Status, (int?)r.Map, r.Score, null, r.Reason, r.Size)
        {
            Season = r.Rules is null ? null : BoardSeason.Of(r.Rules),
            SubmittedAt = DateTimeOffset.FromUnixTimeMilliseconds(r.SubmittedAt),
        }).ToList();
        var ranked = new List<(int Index, string Board, long Score)>();
        for (int i = 0; i < runs.Count; i++)
            if (runs[i] is { Status: RunStatus.Verified, Map: int map, Score: long score, Season: { } season } run)
                ranked.Add((i, BoardSeason.Key(LevelBoard.HashOf(run.Board) is null ? MapBoard.Of(run.Board, map) : run.Board, season), score));
        var above = await AboveAsync(conn, ranked.Select(r => (r.Board, r.Score)).ToList(), ct);
        for (int i = 0; i < ranked.Count; i++) runs[ranked[i].Index] = runs[ranked[i].Index] with { Rank = above[i] + 1 };
        return runs;
    }

    public async Task<byte[]?> RecordingAsync(string runId, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return await conn.QuerySingleOrDefaultAsync<byte[]>(new CommandDefinition(
            "SELECT recording FROM runs WHERE id = @runId", new { runId }, cancellationToken: ct));
    }

    // The buckets above the score's own, and the rows above it in its own bucket (a short range of the
    // board's index (board, score DESC)): for each (board, score), in one query of one row each.
    static async Task<long[]> AboveAsync(DbConnection conn, IReadOnlyList<(string Board, long Score)> asked, CancellationToken ct)
    {
        if (asked.Count == 0) return [];
        var args = new DynamicParameters();
        var wanted = new System.Text.StringBuilder();
        for (int i = 0; i < asked.Count; i++)
        {
            var (board, s) = asked[i];
            args.Add($"b{i}", board);
            args.Add($"s{i}", s);
            args.Add($"k{i}", s / RankBucket);
            args.Add($"n{i}", (s / RankBucket + 1) * RankBucket);
            if (i > 0) wanted.Append(" UNION ALL ");
            wanted.Append(System.Globalization.CultureInfo.InvariantCulture, $"SELECT CAST({i} AS BIGINT) AS i, @b{i} AS board, @s{i} AS s, @k{i} AS bucket, @n{i} AS next");
        }
        var rows = await conn.QueryAsync<(long I, long Above)>(new CommandDefinition(
            $"""
            SELECT q.i, COALESCE((SELECT CAST(SUM(players) AS BIGINT) FROM score_buckets b WHERE b.board = q.board AND b.bucket > q.bucket), 0)
                 + (SELECT COUNT(*) FROM scores r WHERE r.board = q.board AND r.score > q.s AND r.score < q.next)
            FROM ({wanted}) q
            """,
            args, cancellationToken: ct));
        var above = new long[asked.Count];
        foreach (var (i, n) in rows) above[i] = n;
        return above;
    }

    static async Task<RankedScore?> RankOf(DbConnection conn, string board, string playerId, CancellationToken ct)
    {
        var row = await conn.QuerySingleOrDefaultAsync<(long Score, string? RunId)?>(new CommandDefinition(
            "SELECT score, run_id FROM scores WHERE board = @board AND player_id = @playerId", new { board, playerId }, cancellationToken: ct));
        if (row is not var (s, runId)) return null;
        long above = (await AboveAsync(conn, [(board, s)], ct))[0];
        return new RankedScore(above + 1, playerId, s, runId);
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
