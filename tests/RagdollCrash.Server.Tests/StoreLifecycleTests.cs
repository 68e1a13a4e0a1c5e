/*
 * Runs a server, stops or restarts it, and starts another on the same data, to see what the store
 * keeps and which schema migrations run. Tests that need an older or newer database make one: they
 * start a server to create the schema, stop it, edit the tables with SQL, and start again. The
 * outcome is read from the startup log, over HTTP and, in places, from the version table. Two
 * tests share one season scenario, each handing it a way to run SQL and a binary literal in its
 * database's syntax.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Tests;

/// <summary>The store across server starts: what it keeps, and its schema's versions.</summary>
public class StoreLifecycleTests
{
    [Fact]
    public async Task The_board_and_the_tokens_survive_a_restart_and_the_migrations_run_once()
    {
        var first = await RunningServer.StartAsync();
        // A fresh database starts from nothing, so the log names the whole list. A new migration
        // lengthens this list and the ones the other tests expect.
        Assert.Contains(first.Logs.Lines, l => l.Contains("applied schema versions 1, 2, 3, 4, 5, 6"));
        var (id, token) = await first.RegisterAsync();
        await first.SeedBestAsync(id, 4321);

        await using var second = await first.RestartAsync();
        // The second start finds version 6 recorded and applies nothing.
        Assert.Contains(second.Logs.Lines, l => l.Contains("schema up to date"));
        var row = Assert.Single((await second.GetJsonAsync("/leaderboards/HIGHSCORE")).GetProperty("rows").EnumerateArray());
        Assert.Equal((id, 4321L), (row.GetProperty("playerId").GetString(), row.GetProperty("score").GetInt64()));
        // The token still signs the player in: a run it sends is taken (and refused, being no recording).
        using var again = await second.SubmitRunAsync(token, "{}\n"u8.ToArray());
        // A 400 rather than a 401 is the point: the request got past the token check and failed
        // only on its body.
        Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);

        // One row per version, so a migration recorded a second time would show as a repeated
        // number.
        var versions = second.Query("SELECT version FROM schema_version ORDER BY version").Select(r => (long)r[0]!);
        Assert.Equal([1L, 2L, 3L, 4L, 5L, 6L], versions);
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_not_touched()
    {
        var first = await RunningServer.StartAsync();
        // The server must be down before the edit, since the version is judged at startup.
        await first.StopAsync();
        // Version 7 is one above the highest this server knows. When a seventh migration is added,
        // this number has to move up with it, or the row no longer stands for a newer server.
        Execute(first.DatabasePath, "INSERT INTO schema_version (version, description, applied_at) VALUES (7, 'from the future', '')");

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => RunningServer.StartAsync(first.DataDir));
        Assert.Contains("schema version 7", e.Message);
        // The same seven rows as before the refused start: it neither removed the unknown version
        // nor added one.
        var versions = first.Query("SELECT version FROM schema_version ORDER BY version").Select(r => (long)r[0]!);
        Assert.Equal([1L, 2L, 3L, 4L, 5L, 6L, 7L], versions);
        Directory.Delete(first.DataDir, recursive: true);
    }

    [Fact]
    public async Task A_database_of_an_older_server_gets_only_the_migrations_it_lacks()
    {
        var first = await RunningServer.StartAsync();
        var (id, _) = await first.RegisterAsync();
        await first.SeedBestAsync(id, 777);
        // The script that follows takes out the version rows from 2 up together with the tables
        // and column that go with them, so that the version table and the schema agree. It also
        // cuts the season off each board key: for a key such as HIGHSCORE@x, instr gives 10, so
        // the first 9 characters, HIGHSCORE, stay.
        await first.StopAsync();
        // The board as the first schema kept it: no seasons, no runs named.
        Execute(first.DatabasePath, """
            DROP TABLE level_ratings; DROP TABLE levels; DROP TABLE events; DROP TABLE runs; DROP TABLE score_buckets; DELETE FROM schema_version WHERE version >= 2;
            ALTER TABLE scores DROP COLUMN run_id; UPDATE scores SET board = substr(board, 1, instr(board, '@') - 1);
            """);

        await using var second = await RunningServer.StartAsync(first.DataDir);
        // Version 1 is still recorded, so the list begins at 2.
        Assert.Contains(second.Logs.Lines, l => l.Contains("applied schema versions 2, 3, 4, 5, 6"));
        // No run names the rules its score was made under: it is kept in the legacy season.
        Assert.Equal(777, (await second.GetJsonAsync($"/leaderboards/HIGHSCORE?player={id}&season={BoardSeason.Legacy}")).GetProperty("player").GetProperty("score").GetInt64());
        // The events table was among those dropped, so an accepted event shows the migrated server
        // taking them again.
        using var events = await second.Client.PostAsync("/events", new StringContent("[{\"name\":\"app_open\"}]"));
        Assert.Equal(HttpStatusCode.Accepted, events.StatusCode);
    }

    /// <summary>
    /// The SQLite run of the scenario: SQL goes straight into the database file, and X'00' is
    /// SQLite's literal for a blob of one byte.
    /// </summary>
    [Fact]
    public async Task Scores_from_before_seasons_take_the_season_of_the_run_that_set_them() =>
        await SeasonsFromRunsAsync((server, sql) => { Execute(server.DatabasePath, sql); return Task.CompletedTask; }, "X'00'");

    [PostgresFact]
    public async Task Scores_from_before_seasons_take_the_season_of_the_run_that_set_them_on_PostgreSQL()
    {
        await using var schema = await PostgresSchema.CreateAsync();
        // Here the SQL goes through the schema's own connection and the blob is written as
        // PostgreSQL's hex bytea. The extra arguments reach both server starts, so both meet the
        // same database.
        await SeasonsFromRunsAsync((_, sql) => schema.ExecuteAsync(sql), "'\\x00'", "--ConnectionStrings:Postgres", schema.ConnectionString);
    }

    /// <summary>A database of schema version 5 whose bests were set by runs under older rules and under
    /// today's, on maps and on a level, beside a sum board and a best no run stands behind.</summary>
    static async Task SeasonsFromRunsAsync(Func<RunningServer, string, Task> execute, string blob, params string[] args)
    {
        var first = await RunningServer.StartAsync(null, null, args);
        var (a, _) = await first.RegisterAsync();
        var (b, _) = await first.RegisterAsync();
        var (c, _) = await first.RegisterAsync();
        await first.StopAsync();
        // Only has to differ from today's rules: the season is derived from this text, so the run
        // that carries it lands in another season.
        const string oldRules = "game=0,maps=0000,rider=0000,vehicles=0000";
        string level = new('a', RagdollCrash.Game.Level.UserLevel.HashLength), now = BoardSeason.CurrentRules;
        string r1 = new('1', 32), r2 = new('2', 32), r3 = new('3', 32);
        // Takes the schema from version 6 back to 5, then fills it. Player a's best comes from a
        // run under the old rules, b's from runs under today's, and c has a sum but no run.
        // Buckets are whole thousands by integer division: c's 1777 falls in bucket 1, while 300
        // and 200 share bucket 0.
        await execute(first, $"""
            DELETE FROM schema_version WHERE version = 6;
            ALTER TABLE scores DROP COLUMN run_id;
            ALTER TABLE levels RENAME COLUMN players TO plays; DROP INDEX levels_by_players; CREATE INDEX levels_by_plays ON levels (plays DESC);
            INSERT INTO levels (hash, name, author_id, body, size, published_at) VALUES ('{level}', 'YARD', '{b}', '{"{}"}', 2, 0);
            INSERT INTO runs (id, player_id, board, status, recording, size, submitted_at, map, score, rules, done_at) VALUES
                ('{r1}', '{a}', 'HIGHSCORE', 'verified', {blob}, 1, 0, 0, 300, '{oldRules}', 10),
                ('{r2}', '{b}', 'HIGHSCORE', 'verified', {blob}, 1, 0, 1, 200, '{now}', 20),
                ('{r3}', '{b}', 'LEVEL-{level}', 'verified', {blob}, 1, 0, NULL, 50, '{now}', 30);
            INSERT INTO scores (board, player_id, score, achieved_at) VALUES
                ('HIGHSCORE-map0', '{a}', 300, 10), ('HIGHSCORE', '{a}', 300, 10),
                ('HIGHSCORE-map1', '{b}', 200, 20), ('HIGHSCORE', '{b}', 200, 20),
                ('LEVEL-{level}', '{b}', 50, 30), ('HIGHSCORE', '{c}', 1777, 5);
            INSERT INTO score_buckets (board, bucket, players) SELECT board, score / 1000, COUNT(*) FROM scores GROUP BY board, score / 1000;
            """);

        await using var second = await RunningServer.StartAsync(first.DataDir, null, args);
        Assert.Contains(second.Logs.Lines, l => l.Contains("applied schema versions 6"));
        // Reads a board as tuples that can be compared at once. A row without a runId gives null,
        // which is what sum boards are expected to show, as a sum has no single run behind it.
        static async Task<List<(string?, long, long, string?)>> RowsAsync(RunningServer server, string path) =>
            (await server.GetJsonAsync(path)).GetProperty("rows").EnumerateArray().Select(r => (
                r.GetProperty("playerId").GetString(), r.GetProperty("score").GetInt64(), r.GetProperty("rank").GetInt64(),
                r.TryGetProperty("runId", out var run) ? run.GetString() : null)).ToList();
        string old = BoardSeason.Of(oldRules), legacy = BoardSeason.Legacy;

        // Each map's best in its run's season; each season's sum added up from that season's maps.
        Assert.Equal([(a, 300L, 1L, r1)], await RowsAsync(second, $"/leaderboards/HIGHSCORE-map0?season={old}"));
        // With no season in the query, the board answers for the current one.
        Assert.Equal([(b, 200L, 1L, r2)], await RowsAsync(second, "/leaderboards/HIGHSCORE-map1"));
        Assert.Equal([(a, 300L, 1L, null)], await RowsAsync(second, $"/leaderboards/HIGHSCORE?season={old}"));
        Assert.Equal([(b, 200L, 1L, null)], await RowsAsync(second, "/leaderboards/HIGHSCORE"));
        // The sums as they were kept, with the best no run stands behind, in the legacy season, ranked by their bands.
        Assert.Equal([(c, 1777L, 1L, null), (a, 300L, 2L, null), (b, 200L, 3L, null)], await RowsAsync(second, $"/leaderboards/HIGHSCORE?season={legacy}"));
        // c alone is in the band above and a's 300 leads b's 200 in the lowest band, so a is
        // second.
        Assert.Equal(2, (await second.GetJsonAsync($"/leaderboards/HIGHSCORE?season={legacy}&player={a}")).GetProperty("player").GetProperty("rank").GetInt64());
        // A level's best names its run too, and is the best run to watch.
        var levelBoard = await second.GetJsonAsync($"/levels/{level}/leaderboard");
        Assert.Equal((r3, 1), (levelBoard.GetProperty("bestRun").GetString(), levelBoard.GetProperty("rows").GetArrayLength()));
        Assert.Equal(r3, levelBoard.GetProperty("rows")[0].GetProperty("runId").GetString());
        // The level was inserted without any count; the 1 is b, the one player with a best on it.
        Assert.Equal(1, Assert.Single((await second.GetJsonAsync("/levels")).GetProperty("levels").EnumerateArray()).GetProperty("players").GetInt64());
    }

    /// <summary>
    /// Works on the SQLite file directly and runs several statements in one call. Pooling is off so
    /// that the file is released when the connection closes, ready for the next server or for
    /// deletion.
    /// </summary>
    static void Execute(string database, string sql)
    {
        using var conn = new SqliteConnection($"Data Source={database};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
