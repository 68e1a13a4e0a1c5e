using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace RagdollCrash.Server.Store;

/// <summary>The embedded default: one SQLite file, created on first start.</summary>
public sealed class SqliteGameStore : SqlGameStore
{
    public const string FileName = "ragdollcrash-server.db";

    readonly string connectionString;

    // SQLite writes one at a time; a writer that finds the file busy sleeps 150 ms in the provider before
    // it tries again, which put p99 of score submissions at 300 ms under load. Queued here instead, the
    // writers of this process never meet; the busy wait is left for a second process on the same file.
    readonly SemaphoreSlim writeTurn = new(1, 1);

    public SqliteGameStore(string path)
    {
        Path = path;
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            // A writer waits this long for another one instead of failing with "database is locked".
            DefaultTimeout = 10,
        }.ToString();

        // Write-ahead logging lets the readers of the leaderboard carry on while a score is written;
        // the mode is kept in the file, so once is enough.
        using var conn = new SqliteConnection(connectionString);
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL";
        cmd.ExecuteNonQuery();
    }

    public string Path { get; }

    public override Task PingAsync(CancellationToken ct)
    {
        // A file deleted or moved away still answers through the connections held open on it, until the
        // next start finds an empty database; it is gone for the operator already.
        if (!File.Exists(Path)) throw new IOException($"{Path} is gone");
        return base.PingAsync(ct);
    }

    protected override IReadOnlyList<Migration> Migrations => SchemaHistory;

    // BEGIN of Microsoft.Data.Sqlite already takes the write lock (IMMEDIATE), which serialises migrators.
    protected override string LockForMigrationSql => "";

    protected override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var conn = new SqliteConnection(connectionString);
        await conn.OpenAsync(ct);
        using var cmd = conn.CreateCommand();
        // With write-ahead logging this still survives a crash of the process; it only gives up the
        // last commits on a power cut, which a leaderboard can afford.
        cmd.CommandText = "PRAGMA synchronous = NORMAL";
        await cmd.ExecuteNonQueryAsync(ct);
        return conn;
    }

    protected override async ValueTask<IDisposable?> WriteTurnAsync(CancellationToken ct)
    {
        await writeTurn.WaitAsync(ct);
        return new Turn(writeTurn);
    }

    sealed class Turn(SemaphoreSlim semaphore) : IDisposable
    {
        int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0) semaphore.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        // Closes this file's pooled connections so that the file can be moved or opened by the next server.
        using var conn = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(conn);
        return ValueTask.CompletedTask;
    }

    internal static readonly IReadOnlyList<Migration> SchemaHistory =
    [
        new(1, "players and their best scores", """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                token_hash TEXT NOT NULL UNIQUE,
                created_at BIGINT NOT NULL
            );
            CREATE TABLE scores (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players (id),
                score BIGINT NOT NULL,
                achieved_at BIGINT NOT NULL,
                PRIMARY KEY (board, player_id)
            );
            CREATE INDEX scores_by_rank ON scores (board, score DESC, achieved_at, player_id);
            """),
        new(2, "analytics events", """
            CREATE TABLE events (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL,
                params TEXT,
                event_time BIGINT,
                received_at BIGINT NOT NULL
            );
            CREATE INDEX events_by_name ON events (name, received_at);
            """),
        new(3, "runs verified by replay", RunsTable("BLOB")),
        new(4, "players counted by score, for ranks", RankBuckets),
        new(5, "levels published by players, and their ratings", LevelsTables),
        new(6, "a season of each board per rules version; a map's best names its run; a level counts its players", Seasons, SeasonsByRunAsync),
    ];

    /// <summary>Each best names the verified run that set it, on a map's board or a level's; a best whose
    /// run is known goes to the season of the rules that run was played under, any other (a sum over the
    /// maps, a score from before runs were verified) to <see cref="BoardSeason.Legacy"/>. Each season's sum
    /// board is then added up again from its maps' bests, and the rank bands are counted afresh. A level
    /// counts the players with a verified run on it.</summary>
    internal static string Seasons => $"""
        ALTER TABLE scores ADD COLUMN run_id TEXT;
        UPDATE scores SET run_id = (SELECT r.id FROM runs r WHERE r.player_id = scores.player_id AND r.status = '{RunStatus.Verified}'
            AND r.score = scores.score
            AND (scores.board = r.board || '{MapBoard.Infix}' || r.map OR (substr(scores.board, 1, {LevelBoard.Prefix.Length}) = '{LevelBoard.Prefix}' AND scores.board = r.board))
            ORDER BY r.done_at, r.id LIMIT 1);
        ALTER TABLE levels RENAME COLUMN plays TO players;
        DROP INDEX levels_by_plays;
        CREATE INDEX levels_by_players ON levels (players DESC);
        UPDATE levels SET players = (SELECT COUNT(DISTINCT r.player_id) FROM runs r WHERE r.board = '{LevelBoard.Prefix}' || levels.hash AND r.status = '{RunStatus.Verified}');
        """;

    internal static async Task SeasonsByRunAsync(DbConnection conn, DbTransaction tx, CancellationToken ct)
    {
        var rulesTexts = await conn.QueryAsync<string>(new CommandDefinition(
            "SELECT DISTINCT r.rules FROM scores s JOIN runs r ON r.id = s.run_id WHERE r.rules IS NOT NULL", transaction: tx, cancellationToken: ct));
        foreach (var rules in rulesTexts.AsList())
            await conn.ExecuteAsync(new CommandDefinition(
                "UPDATE scores SET board = board || @suffix WHERE run_id IN (SELECT id FROM runs WHERE rules = @rules)",
                new { suffix = BoardSeason.Separator + BoardSeason.Of(rules), rules }, tx, cancellationToken: ct));
        await conn.ExecuteAsync(new CommandDefinition(
            "UPDATE scores SET board = board || @suffix WHERE run_id IS NULL OR run_id NOT IN (SELECT id FROM runs WHERE rules IS NOT NULL)",
            new { suffix = BoardSeason.Separator + BoardSeason.Legacy }, tx, cancellationToken: ct));

        // A season's sum is the player's bests on that season's maps.
        var mapBests = await conn.QueryAsync<(string Board, string PlayerId, long Score, long AchievedAt)>(new CommandDefinition(
            "SELECT board, player_id, score, achieved_at FROM scores WHERE run_id IS NOT NULL", transaction: tx, cancellationToken: ct));
        var sums = new Dictionary<(string Board, string PlayerId), (long Score, long AchievedAt)>();
        foreach (var (key, playerId, score, at) in mapBests)
        {
            int separator = key.LastIndexOf(BoardSeason.Separator);
            string season = key[(separator + 1)..];
            // A run of unknown rules left its best in the legacy season, beside the sum kept there already.
            if (season == BoardSeason.Legacy || MapBoard.Parse(key[..separator]) is not { } map) continue;
            string sumKey = BoardSeason.Key(map.Board, season);
            var was = sums.GetValueOrDefault((sumKey, playerId));
            sums[(sumKey, playerId)] = (was.Score + score, Math.Max(was.AchievedAt, at));
        }
        await conn.ExecuteAsync(new CommandDefinition(
            "INSERT INTO scores (board, player_id, score, achieved_at) VALUES (@Board, @PlayerId, @Score, @AchievedAt)",
            sums.Select(s => new { s.Key.Board, s.Key.PlayerId, s.Value.Score, s.Value.AchievedAt }), tx, cancellationToken: ct));

        await conn.ExecuteAsync(new CommandDefinition(
            $"""
            DELETE FROM score_buckets;
            INSERT INTO score_buckets (board, bucket, players) SELECT board, score / {RankBucket}, COUNT(*) FROM scores GROUP BY board, score / {RankBucket};
            """, transaction: tx, cancellationToken: ct));
    }

    /// <summary>How many players each board has in each band of <see cref="SqlGameStore.RankBucket"/> points.</summary>
    internal static string RankBuckets => $"""
        CREATE TABLE score_buckets (
            board TEXT NOT NULL,
            bucket BIGINT NOT NULL,
            players BIGINT NOT NULL,
            PRIMARY KEY (board, bucket)
        );
        INSERT INTO score_buckets (board, bucket, players) SELECT board, score / {RankBucket}, COUNT(*) FROM scores GROUP BY board, score / {RankBucket};
        """;

    /// <summary>The runs' table; <paramref name="bytes"/> is the database's type for the recording.</summary>
    internal static string RunsTable(string bytes) => $"""
        CREATE TABLE runs (
            id TEXT PRIMARY KEY,
            player_id TEXT NOT NULL REFERENCES players (id),
            board TEXT NOT NULL,
            status TEXT NOT NULL,
            claimed_score BIGINT,
            recording {bytes} NOT NULL,
            size BIGINT NOT NULL,
            submitted_at BIGINT NOT NULL,
            claimed_at BIGINT,
            map INTEGER,
            score BIGINT,
            reason TEXT,
            rules TEXT,
            done_at BIGINT
        );
        CREATE INDEX runs_by_status ON runs (status, submitted_at);
        CREATE INDEX runs_by_player ON runs (player_id, submitted_at);
        """;
}
