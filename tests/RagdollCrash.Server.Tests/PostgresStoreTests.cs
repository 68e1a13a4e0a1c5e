using System.Net;
using Npgsql;

namespace RagdollCrash.Server.Tests;

public class PostgresStoreTests
{
    [PostgresFact]
    public async Task The_same_server_runs_on_PostgreSQL()
    {
        string admin = Environment.GetEnvironmentVariable(PostgresFactAttribute.Variable)
            ?? throw new InvalidOperationException($"CI gives no PostgreSQL server: set {PostgresFactAttribute.Variable}");
        // A schema of its own, so that the test finds no tables and leaves none behind.
        string schema = "rc_test_" + Guid.NewGuid().ToString("N")[..12];
        await using (var conn = new NpgsqlConnection(admin))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        string connection = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ToString();
        try
        {
            var first = await RunningServer.StartAsync(null, null, "--ConnectionStrings:Postgres", connection);
            Assert.Contains(first.Logs.Lines, l => l.Contains("PostgreSQL, applied schema versions 1, 2, 3"));
            var (a, _) = await first.RegisterAsync();
            var (b, _) = await first.RegisterAsync();
            var (c, _) = await first.RegisterAsync();
            await first.SeedBestAsync(a, 300);
            await first.SeedBestAsync(b, 300);
            await first.SeedBestAsync(c, 200);
            await first.SeedBestAsync(c, 100);
            using (var events = await first.Client.PostAsync("/events", new StringContent("""[{"name":"app_open","time":"2026-01-01T00:00:00Z"},{"name":"x","params":{"k":1}}]""")))
                Assert.Equal(HttpStatusCode.Accepted, events.StatusCode);
            await first.StopAsync();

            await using var second = await RunningServer.StartAsync(first.DataDir, null, "--ConnectionStrings:Postgres", connection);
            Assert.Contains(second.Logs.Lines, l => l.Contains("PostgreSQL, schema up to date"));
            var board = await second.GetJsonAsync($"/leaderboards/HIGHSCORE?player={c}");
            Assert.Equal([1L, 1L, 3L], board.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("rank").GetInt64()));
            Assert.Equal(200, board.GetProperty("player").GetProperty("score").GetInt64());
            Assert.Equal(3, board.GetProperty("player").GetProperty("rank").GetInt64());
        }
        finally
        {
            await using var conn = new NpgsqlConnection(admin);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", conn);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
