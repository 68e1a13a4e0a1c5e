/*
 * Exercises the /events endpoint over HTTP, with each test case starting its own server and
 * posting a raw JSON body through the Post helper. The tests check the status code and, where
 * storage matters, query the events table directly. Between them they cover a stored batch,
 * malformed input and the limits on event count and body size.
 */
using System.Net;
using System.Text;

namespace RagdollCrash.Server.Tests;

/// <summary>Analytics batches.</summary>
public class EventTests
{
    [Fact]
    public async Task A_batch_is_stored_event_by_event()
    {
        await using var server = await RunningServer.StartAsync();
        using var response = await Post(server, """
            [ { "name": "app_open" },
              { "name": "PlayMap_Desert", "params": { "coins": 20 }, "time": "2026-12-23T04:00:00+01:00" },
              { "name": "Unlock_Truck", "params": null } ]
            """);
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        Assert.Contains("\"accepted\":3", await response.Content.ReadAsStringAsync());

        // Ids grow in insertion order, so sorting by them also checks that the batch's order is
        // kept.
        var rows = server.Query("SELECT name, params, event_time FROM events ORDER BY id");
        Assert.Equal(["app_open", "PlayMap_Desert", "Unlock_Truck"], rows.Select(r => (string)r[0]!));
        // The spaces inside the braces matter: the parameters are kept as the text that was sent,
        // not serialized again.
        Assert.Equal("{ \"coins\": 20 }", rows[1][1]);
        // 04:00 at +01:00 is 03:00 UTC, so this fails if the offset is dropped.
        Assert.Equal(new DateTimeOffset(2026, 12, 23, 3, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(), rows[1][2]);
        Assert.Null(rows[0][1]);
        Assert.Null(rows[0][2]);
    }

    /// <summary>
    /// The last case puts a valid event before a bad one, so it catches an endpoint that stores
    /// events as it validates them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"name\": \"app_open\" }")]
    [InlineData("[ null ]")]
    [InlineData("[ \"app_open\" ]")]
    [InlineData("[ {} ]")]
    [InlineData("[ { \"name\": \"\" } ]")]
    [InlineData("[ { \"name\": \"a\\u0000b\" } ]")]
    [InlineData("[ { \"name\": 5 } ]")]
    [InlineData("[ { \"name\": \"ok\", \"params\": [1, 2] } ]")]
    [InlineData("[ { \"name\": \"ok\", \"params\": \"coins=20\" } ]")]
    [InlineData("[ { \"name\": \"ok\", \"time\": \"yesterday\" } ]")]
    [InlineData("[ { \"name\": \"ok\", \"time\": 1766462400 } ]")]
    [InlineData("[ { \"name\": \"ok\" }, { \"name\": \"\" } ]")]
    public async Task A_malformed_batch_is_400_and_none_of_it_is_stored(string body)
    {
        await using var server = await RunningServer.StartAsync();
        using var response = await Post(server, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(server.Query("SELECT id FROM events"));
    }

    [Theory]
    [InlineData(100, HttpStatusCode.Accepted)]
    [InlineData(101, HttpStatusCode.BadRequest)]
    public async Task A_batch_holds_at_most_a_hundred_events(int count, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync();
        // Even 101 of these 12-character events come to about 1.3 KB, so only the count can cause
        // the refusal.
        using var response = await Post(server, "[" + string.Join(",", Enumerable.Repeat("{\"name\":\"e\"}", count)) + "]");
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task A_batch_over_64_KiB_is_413()
    {
        await using var server = await RunningServer.StartAsync();
        // The padding alone passes 65,536 bytes, while the single event stays far below the count
        // limit.
        string big = $"[{{\"name\":\"e\",\"params\":{{\"pad\":\"{new string('x', 70_000)}\"}}}}]";
        using var response = await Post(server, big);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    /// <summary>
    /// Takes the body as ready text instead of serializing an object, which lets the tests send
    /// empty and malformed JSON.
    /// </summary>
    static Task<HttpResponseMessage> Post(RunningServer server, string body) =>
        server.Client.PostAsync("/events", new StringContent(body, Encoding.UTF8, "application/json"));
}
