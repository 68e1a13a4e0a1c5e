/*
 * Breaks the database of a running server and checks what each side learns of it: the client gets
 * a 503 problem document without internals, while the log keeps the database's own message and the
 * request that met it.
 */
using System.Net;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace RagdollCrash.Server.Tests;

/// <summary>What a client and the operator see when the store fails under a request.</summary>
public class FailureTests
{
    [Fact]
    public async Task A_store_failure_answers_503_with_a_problem_document_and_is_logged_once()
    {
        await using var server = await RunningServer.StartAsync();
        // Pooling is off so that disposing the connection closes the file instead of leaving a
        // handle open in the pool.
        using (var conn = new SqliteConnection($"Data Source={server.DatabasePath};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "DROP TABLE scores";
            cmd.ExecuteNonQuery();
        }

        using var response = await server.Client.GetAsync("/leaderboards/HIGHSCORE");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        string text = await response.Content.ReadAsStringAsync();
        var body = JsonDocument.Parse(text).RootElement;
        Assert.Equal(503, body.GetProperty("status").GetInt32());
        Assert.Contains("store", body.GetProperty("title").GetString());
        // Nothing of the inside: no stack, no table, no database's message.
        Assert.DoesNotContain(" at ", text);
        Assert.DoesNotContain("scores", text);
        Assert.DoesNotContain("SQLite", text, StringComparison.OrdinalIgnoreCase);

        // Single fails on no match as well as on two, and returns the line it found, so the route
        // is looked for in that same entry.
        var logged = Assert.Single(server.Logs.Lines, l => l.Contains("no such table"));
        Assert.Contains("GET /leaderboards/HIGHSCORE failed in the store", logged);
    }
}
