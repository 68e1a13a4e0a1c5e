using System.Net;
using Microsoft.Data.Sqlite;

namespace RagdollCrash.Server.Tests;

/// <summary>The store across server starts: what it keeps, and its schema's versions.</summary>
public class StoreLifecycleTests
{
    [Fact]
    public async Task The_board_and_the_tokens_survive_a_restart_and_the_migrations_run_once()
    {
        var first = await RunningServer.StartAsync();
        Assert.Contains(first.Logs.Lines, l => l.Contains("applied schema versions 1, 2, 3, 4, 5, 6"));
        var (id, token) = await first.RegisterAsync();
        await first.SeedBestAsync(id, 4321);

        await using var second = await first.RestartAsync();
        Assert.Contains(second.Logs.Lines, l => l.Contains("schema up to date"));
        var row = Assert.Single((await second.GetJsonAsync("/leaderboards/HIGHSCORE")).GetProperty("rows").EnumerateArray());
        Assert.Equal((id, 4321L), (row.GetProperty("playerId").GetString(), row.GetProperty("score").GetInt64()));
        // The token still signs the player in: a run it sends is taken (and refused, being no recording).
        using var again = await second.SubmitRunAsync(token, "{}\n"u8.ToArray());
        Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);

        var versions = second.Query("SELECT version FROM schema_version ORDER BY version").Select(r => (long)r[0]!);
        Assert.Equal([1L, 2L, 3L, 4L, 5L, 6L], versions);
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_not_touched()
    {
        var first = await RunningServer.StartAsync();
        await first.StopAsync();
        Execute(first.DatabasePath, "INSERT INTO schema_version (version, description, applied_at) VALUES (7, 'from the future', '')");

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => RunningServer.StartAsync(first.DataDir));
        Assert.Contains("schema version 7", e.Message);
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
        await first.StopAsync();
        // The board as the first schema kept it: no seasons, no runs named.
        Execute(first.DatabasePath, """
            DROP TABLE level_ratings; DROP TABLE levels; DROP TABLE events; DROP TABLE runs; DROP TABLE score_buckets; DELETE FROM schema_version WHERE version >= 2;
            ALTER TABLE scores DROP COLUMN run_id; UPDATE scores SET board = substr(board, 1, instr(board, '@') - 1);
            """);

        await using var second = await RunningServer.StartAsync(first.DataDir);
        Assert.Contains(second.Logs.Lines, l => l.Contains("applied schema versions 2, 3, 4, 5, 6"));
        // Its scores are the current rules' season.
        Assert.Equal(777, (await second.GetJsonAsync($"/leaderboards/HIGHSCORE?player={id}")).GetProperty("player").GetProperty("score").GetInt64());
        using var events = await second.Client.PostAsync("/events", new StringContent("[{\"name\":\"app_open\"}]"));
        Assert.Equal(HttpStatusCode.Accepted, events.StatusCode);
    }

    static void Execute(string database, string sql)
    {
        using var conn = new SqliteConnection($"Data Source={database};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
