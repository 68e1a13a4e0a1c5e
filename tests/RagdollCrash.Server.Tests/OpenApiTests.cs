/*
 * Fetches the server's OpenAPI document and checks it against a table of paths and methods. The
 * check runs from the table to the document, so a new route is covered only once it is added to
 * the table.
 */
namespace RagdollCrash.Server.Tests;

/// <summary>The routes described for client authors at <c>/openapi/v1.json</c>.</summary>
public class OpenApiTests
{
    [Fact]
    public async Task The_document_lists_every_route_with_its_method()
    {
        await using var server = await RunningServer.StartAsync();
        var paths = (await server.GetJsonAsync("/openapi/v1.json")).GetProperty("paths");

        (string Path, string Method)[] routes =
        [
            ("/players", "post"), ("/runs", "post"), ("/runs/{id}", "get"), ("/runs/{id}/recording", "get"), ("/players/me/runs", "get"), ("/leaderboards/{board}/seasons", "get"),
            ("/leaderboards/{board}", "get"), ("/leaderboards/{board}/scores", "post"), ("/events", "post"),
            ("/health", "get"), ("/config.json", "get"), ("/settings", "get"), ("/country", "get"),
        ];
        // Method names are written in lower case because the document's keys are, and property
        // lookup is case-sensitive.
        foreach (var (path, method) in routes)
            Assert.True(paths.TryGetProperty(path, out var item) && item.TryGetProperty(method, out _), $"{method} {path} is not in the document");
    }
}
