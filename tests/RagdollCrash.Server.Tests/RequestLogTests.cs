/*
 * Sends a few requests to a server and reads its captured log lines, to check what the request
 * logging writes, what it leaves out, and that configuration can silence it. Entries are found by
 * the name of the logging middleware, so a change of logger category would make the first test
 * fail and the second pass without proving anything.
 */
using System.Net;

namespace RagdollCrash.Server.Tests;

public class RequestLogTests
{
    [Fact]
    public async Task Each_request_gets_one_entry_with_its_route_status_time_and_player_but_never_the_token()
    {
        await using var server = await RunningServer.StartAsync();
        var (player, token) = await server.RegisterAsync();
        using (var refused = await server.SubmitRunAsync(token, "not a run\n"u8.ToArray()))
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        using (var unknown = await server.Client.GetAsync("/runs/0123456789abcdef0123456789abcdef"))
            Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);

        var requests = server.Logs.Lines.Where(l => l.Contains("HttpLoggingMiddleware")).ToList();
        // One for the registration, one for the refused run and one for the unknown run.
        Assert.Equal(3, requests.Count);
        // The path must end at a line break or at the end of the entry; otherwise "/runs" would
        // also match the entry of "/runs/0123...".
        string Entry(string path) => Assert.Single(requests, l => l.Contains($"Path: {path}\n") || l.EndsWith($"Path: {path}"));
        string[] expected =
        [
            $"Method: POST|Path: /players|StatusCode: 201|Route: /players|PlayerId: {player}",
            $"Method: POST|Path: /runs|StatusCode: 400|Route: /runs|PlayerId: {player}",
            "Method: GET|Path: /runs/0123456789abcdef0123456789abcdef|StatusCode: 404|Route: /runs/{id}",
        ];
        foreach (var fields in expected)
        {
            // The second field names the entry to look in: "Path: /runs" without its prefix gives
            // "/runs".
            string entry = Entry(fields.Split('|')[1]["Path: ".Length..]);
            Assert.All(fields.Split('|'), f => Assert.Contains(f, entry));
            // Milliseconds.
            Assert.Matches(@"\nDuration: \d+(\.\d+)?(\n|$)", entry);
        }
        // That request was sent without a token, so there is no player to name.
        Assert.DoesNotContain("PlayerId", Entry("/runs/0123456789abcdef0123456789abcdef"));
        // Searches the whole log, not just the request entries.
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains(token));
    }

    [Theory]
    [InlineData("Logging:LogLevel:Microsoft.AspNetCore.HttpLogging.HttpLoggingMiddleware")]
    [InlineData("Logging:LogLevel:Default")]
    public async Task The_configuration_can_turn_the_request_lines_off(string key)
    {
        // Either key will do: the level of the middleware's own category, or the default one.
        await using var server = await RunningServer.StartAsync(null, null, "--" + key, "Warning");
        await server.RegisterAsync();
        Assert.DoesNotContain(server.Logs.Lines, l => l.Contains("HttpLoggingMiddleware"));
    }
}
