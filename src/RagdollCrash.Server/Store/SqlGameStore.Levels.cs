/*
 * Keeps the published levels and their ratings in the database, and finds the best verified run on
 * a board. The list reads its figures straight from the level's row: RateLevelAsync keeps the
 * rating sum and count in step with level_ratings inside one transaction, and CountPlayerAsync
 * raises the player count on the connection and transaction that FinishRunAsync hands it. The
 * public methods open a connection of their own, and those that write also hold the turn from
 * WriteTurnAsync.
 */
using System.Data.Common;
using Dapper;

namespace RagdollCrash.Server.Store;

public abstract partial class SqlGameStore
{
    /// <summary>The levels' tables: the file itself, kept as the reader wrote it out, under its hash.</summary>
    internal const string LevelsTables = """
        CREATE TABLE levels (
            hash TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            author_id TEXT NOT NULL REFERENCES players (id),
            body TEXT NOT NULL,
            size BIGINT NOT NULL,
            published_at BIGINT NOT NULL,
            plays BIGINT NOT NULL DEFAULT 0,
            rating_sum BIGINT NOT NULL DEFAULT 0,
            rating_count BIGINT NOT NULL DEFAULT 0
        );
        CREATE INDEX levels_by_time ON levels (published_at DESC);
        CREATE INDEX levels_by_plays ON levels (plays DESC);
        CREATE TABLE level_ratings (
            level_hash TEXT NOT NULL REFERENCES levels (hash),
            player_id TEXT NOT NULL REFERENCES players (id),
            stars INTEGER NOT NULL,
            rated_at BIGINT NOT NULL,
            PRIMARY KEY (level_hash, player_id)
        );
        CREATE INDEX runs_by_board_score ON runs (board, status, score DESC);
        """;

    /// <summary>
    /// Dapper builds PublishedLevel through its constructor, so these aliases must keep the names,
    /// the order and the number of the record's parameters. The body is left out, so a page of the
    /// list does not load the files.
    /// </summary>
    const string LevelColumns = "hash AS Hash, name AS Name, author_id AS AuthorId, published_at AS PublishedAt, players AS Players, rating_sum AS RatingSum, rating_count AS RatingCount, size AS Size";

    public async Task<bool> AddLevelAsync(string hash, string name, string authorId, string body, DateTimeOffset at, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        await using var conn = await OpenAsync(ct);
        // The size is counted in UTF-8 bytes, not characters: an "é" adds 2.
        int added = await conn.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO levels (hash, name, author_id, body, size, published_at) VALUES (@hash, @name, @authorId, @body, @size, @at)
            ON CONFLICT (hash) DO NOTHING
            """,
            new { hash, name, authorId, body, size = (long)System.Text.Encoding.UTF8.GetByteCount(body), at = at.ToUnixTimeMilliseconds() }, cancellationToken: ct));
        // A hash already kept inserts no row, so the count is 0 and the first publisher's name,
        // author and time stay.
        return added == 1;
    }

    /// <summary>
    /// An order that is not known falls back to newest first. Best rated compares the mean in whole
    /// thousandths: a sum of 14 over 3 ratings gives 14000 / 3 = 4666. With no ratings NULLIF turns
    /// the divisor into null and COALESCE the result into -1, which puts the level after the rated
    /// ones.
    /// </summary>
    public async Task<IReadOnlyList<PublishedLevel>> ListLevelsAsync(string order, int offset, int count, CancellationToken ct)
    {
        // The order is one of three fixed texts of ours, never the caller's.
        string by = order switch
        {
            LevelOrder.MostPlayers => "players DESC, published_at DESC",
            LevelOrder.BestRated => "COALESCE(rating_sum * 1000 / NULLIF(rating_count, 0), -1) DESC, rating_count DESC, published_at DESC",
            _ => "published_at DESC",
        };
        await using var conn = await OpenAsync(ct);
        // The hash comes last to settle ties, so that levels equal in all else keep one order from
        // page to page.
        return (await conn.QueryAsync<PublishedLevel>(new CommandDefinition(
            $"SELECT {LevelColumns} FROM levels ORDER BY {by}, hash LIMIT @count OFFSET @offset",
            new { count, offset }, cancellationToken: ct))).AsList();
    }

    public async Task<long> CountLevelsAsync(CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return await conn.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM levels", cancellationToken: ct));
    }

    public async Task<PublishedLevel?> FindLevelAsync(string hash, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return await conn.QuerySingleOrDefaultAsync<PublishedLevel>(new CommandDefinition(
            $"SELECT {LevelColumns} FROM levels WHERE hash = @hash", new { hash }, cancellationToken: ct));
    }

    public async Task<string?> LevelBodyAsync(string hash, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        return await conn.QuerySingleOrDefaultAsync<string>(new CommandDefinition(
            "SELECT body FROM levels WHERE hash = @hash", new { hash }, cancellationToken: ct));
    }

    public async Task<PublishedLevel?> RateLevelAsync(string hash, string playerId, int stars, DateTimeOffset at, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        // The turn ends with this block, before the level is read again below.
        using (await WriteTurnAsync(ct))
        {
            await using var tx = await conn.BeginTransactionAsync(ct);
            // Locks the level's row first (PostgreSQL), so that two ratings at once both count.
            int exists = await conn.ExecuteAsync(new CommandDefinition(
                "UPDATE levels SET rating_sum = rating_sum WHERE hash = @hash", new { hash }, tx, cancellationToken: ct));
            // Leaving here disposes the transaction uncommitted, and no rating is written.
            if (exists == 0) return null;
            // Read before the upsert overwrites it. Null means the player had not rated this
            // level.
            int? old = await conn.QuerySingleOrDefaultAsync<int?>(new CommandDefinition(
                "SELECT stars FROM level_ratings WHERE level_hash = @hash AND player_id = @playerId", new { hash, playerId }, tx, cancellationToken: ct));
            // One rating per player: a second one takes the place of the first.
            await conn.ExecuteAsync(new CommandDefinition(
                """
                INSERT INTO level_ratings (level_hash, player_id, stars, rated_at) VALUES (@hash, @playerId, @stars, @at)
                ON CONFLICT (level_hash, player_id) DO UPDATE SET stars = excluded.stars, rated_at = excluded.rated_at
                """,
                new { hash, playerId, stars, at = at.ToUnixTimeMilliseconds() }, tx, cancellationToken: ct));
            // Only the difference is added: going from 2 stars to 5 adds 3 to the sum and 0 to the
            // count, while a first rating of 4 adds 4 and 1.
            await conn.ExecuteAsync(new CommandDefinition(
                "UPDATE levels SET rating_sum = rating_sum + @diff, rating_count = rating_count + @added WHERE hash = @hash",
                new { hash, diff = (long)stars - (old ?? 0), added = old is null ? 1L : 0L }, tx, cancellationToken: ct));
            await tx.CommitAsync(ct);
        }
        // Read after the commit on another connection, so the figures may already hold other
        // players' later ratings.
        return await FindLevelAsync(hash, ct);
    }

    /// <summary>The verified run with the best score on a board under the given rules (its earliest, of
    /// equal ones); null when none.</summary>
    public async Task<string?> BestRunIdAsync(string board, string rules, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct);
        // The board is named without its season, which FinishRunAsync adds only to the keys of
        // scores. The season is picked by comparing the whole rules text, so a run kept without
        // rules never matches.
        return await conn.QuerySingleOrDefaultAsync<string>(new CommandDefinition(
            "SELECT id FROM runs WHERE board = @board AND status = @Verified AND rules = @rules ORDER BY score DESC, done_at ASC, id LIMIT 1",
            new { board, rules, RunStatus.Verified }, cancellationToken: ct));
    }

    /// <summary>A level board's run verified: one more player of the level, unless the player had a run
    /// verified on it before (in any season). The game sends a run only when it beats the player's best, so
    /// the runs say who played the level, not how often.</summary>
    static Task CountPlayerAsync(DbConnection conn, DbTransaction tx, string hash, RunVerdict verdict, CancellationToken ct) =>
        conn.ExecuteAsync(new CommandDefinition(
            """
            UPDATE levels SET players = players + 1 WHERE hash = @hash AND NOT EXISTS
                (SELECT 1 FROM runs WHERE board = @Board AND player_id = @PlayerId AND status = @Verified AND id <> @Id)
            """,
            new { hash, verdict.Board, verdict.PlayerId, RunStatus.Verified, verdict.Id }, tx, cancellationToken: ct));
}
