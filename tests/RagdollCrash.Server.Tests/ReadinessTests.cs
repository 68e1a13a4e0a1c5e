/*
 * Asks a running server for its readiness, renames its data folder away, and asks again while the
 * server keeps running. The second answer must turn to 503 without a restart.
 */
using System.Net;

namespace RagdollCrash.Server.Tests;

/// <summary><c>/health/ready</c> follows the store; <c>/health</c>, the game's check, does not.</summary>
public class ReadinessTests
{
    [Fact]
    public async Task Ready_while_the_database_is_there_and_unavailable_once_it_is_gone()
    {
        await using var server = await RunningServer.StartAsync();
        using (var ready = await server.Client.GetAsync("/health/ready"))
        {
            Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
            Assert.Equal("Healthy", await ready.Content.ReadAsStringAsync());
        }

        // The operator's mistake: the data folder moved away under the running server.
        Directory.Move(server.DataDir, server.DataDir + "-moved");
        try
        {
            using var gone = await server.Client.GetAsync("/health/ready");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, gone.StatusCode);
            Assert.Equal("Unhealthy", await gone.Content.ReadAsStringAsync());
            // Exactly one line: the failed check has to be logged, and logged once.
            Assert.Single(server.Logs.Lines, l => l.Contains("the store cannot be reached"));
            Assert.Equal("ok", (await server.GetJsonAsync("/health")).GetProperty("status").GetString());
        }
        finally
        {
            // Runs even when an assertion fails, and before the server is disposed, so that the
            // shutdown finds its data folder in place.
            Directory.Move(server.DataDir + "-moved", server.DataDir);
        }
    }
}
