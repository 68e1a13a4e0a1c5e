using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace RagdollCrash.Server.Tests;

/// <summary>Registering, and who may send which score where.</summary>
public class ScoreSubmissionTests
{
    [Fact]
    public async Task A_player_gets_a_random_id_and_token_and_only_the_token_hash_is_kept()
    {
        await using var server = await RunningServer.StartAsync();
        var (id1, token1) = await server.RegisterAsync();
        var (id2, token2) = await server.RegisterAsync();

        Assert.Matches("^[0-9a-f]{32}$", id1);
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token1); // 256 bits
        Assert.NotEqual(id1, id2);
        Assert.NotEqual(token1, token2);

        var rows = server.Query("SELECT id, token_hash FROM players ORDER BY created_at");
        string hash1 = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token1)));
        Assert.Contains(rows, r => (string)r[0]! == id1 && (string)r[1]! == hash1);
        Assert.DoesNotContain(token1, Raw(server.DatabasePath) + Raw(server.DatabasePath + "-wal"));
        Assert.DoesNotContain(token2, server.Logs.All);
    }

    [Fact]
    public async Task The_board_keeps_each_players_best()
    {
        await using var server = await RunningServer.StartAsync();
        var (id, token) = await server.RegisterAsync();

        foreach (var (score, best, improved) in new[] { (500L, 500L, true), (300L, 500L, false), (500L, 500L, false), (700L, 700L, true) })
        {
            using var response = await server.SubmitAsync(token, id, score);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            var body = await response.Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal(best, body.GetProperty("best").GetInt64());
            Assert.Equal(improved, body.GetProperty("improved").GetBoolean());
            Assert.Equal(1, body.GetProperty("rank").GetInt64());
        }
        var row = Assert.Single((await server.GetJsonAsync("/leaderboards/HIGHSCORE")).GetProperty("rows").EnumerateArray());
        Assert.Equal(700, row.GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task Scores_sent_at_once_keep_the_highest()
    {
        await using var server = await RunningServer.StartAsync();
        var (id, token) = await server.RegisterAsync();

        var sent = await Task.WhenAll(Enumerable.Range(1, 40).Select(async i =>
        {
            using var response = await server.SubmitAsync(token, id, (i * 37) % 41);
            return response.StatusCode;
        }));
        Assert.All(sent, s => Assert.Equal(HttpStatusCode.OK, s));
        var board = await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={id}");
        Assert.Equal(40, board.GetProperty("player").GetProperty("score").GetInt64());
        Assert.Equal(1, board.GetProperty("players").GetInt64());
    }

    [Fact]
    public async Task A_score_sent_under_another_players_id_is_refused_and_changes_nothing()
    {
        await using var server = await RunningServer.StartAsync();
        var (victim, victimToken) = await server.RegisterAsync();
        var (_, cheatToken) = await server.RegisterAsync();
        using (var ok = await server.SubmitAsync(victimToken, victim, 100)) Assert.Equal(HttpStatusCode.OK, ok.StatusCode);

        using var refused = await server.SubmitAsync(cheatToken, victim, 900_000);
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        var board = await server.GetJsonAsync($"/leaderboards/HIGHSCORE?player={victim}");
        Assert.Equal(100, board.GetProperty("player").GetProperty("score").GetInt64());
        Assert.Equal(1, board.GetProperty("players").GetInt64());
        Assert.DoesNotContain(cheatToken, server.Logs.All);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Basic dXNlcjpwYXNz")]
    [InlineData("Bearer")]
    [InlineData("Bearer not-a-token-of-anybody")]
    public async Task A_missing_malformed_or_unknown_token_is_401(string? authorization)
    {
        await using var server = await RunningServer.StartAsync();
        var (id, _) = await server.RegisterAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/leaderboards/HIGHSCORE/scores")
        {
            Content = JsonContent.Create(new { playerId = id, score = 10 }),
        };
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);

        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.StartsWith("Bearer", response.Headers.WwwAuthenticate.ToString());
        Assert.Equal(0, (await server.GetJsonAsync("/leaderboards/HIGHSCORE")).GetProperty("players").GetInt64());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"score\": 10}")]
    [InlineData("{\"playerId\": \"$ID\"}")]
    [InlineData("{\"playerId\": null, \"score\": 10}")]
    [InlineData("{\"playerId\": 12, \"score\": 10}")]
    [InlineData("{\"playerId\": \"someone\\nInformation: forged log line\", \"score\": 10}")]
    [InlineData("{\"playerId\": \"$UPPER\", \"score\": 10}")]
    [InlineData("{\"playerId\": \"$ID\", \"score\": \"10\"}")]
    [InlineData("{\"playerId\": \"$ID\", \"score\": 10.5}")]
    [InlineData("{\"playerId\": \"$ID\", \"score\": 1e30}")]
    [InlineData("{\"playerId\": \"$ID\", \"score\": -1}")]
    [InlineData("{\"playerId\": \"$ID\", \"score\": 10, \"score\": 999}")]
    [InlineData("{\"playerId\": \"$ID\", \"score\": 10")]
    public async Task A_malformed_body_is_400_and_stores_nothing(string body)
    {
        await using var server = await RunningServer.StartAsync();
        var (id, token) = await server.RegisterAsync();

        using var response = await server.SubmitAsync(token, body.Replace("$ID", id).Replace("$UPPER", id.ToUpperInvariant()));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var error = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.False(string.IsNullOrWhiteSpace(error.GetProperty("error").GetString()));
        Assert.DoesNotContain("RagdollCrash.", error.GetProperty("error").GetString());
        Assert.Equal(0, (await server.GetJsonAsync("/leaderboards/HIGHSCORE")).GetProperty("players").GetInt64());
    }

    [Fact]
    public async Task A_body_over_the_limit_is_413_with_or_without_a_length()
    {
        await using var server = await RunningServer.StartAsync();
        var (id, token) = await server.RegisterAsync();
        string padded = $"{{\"playerId\": \"{id}\", \"score\": 10, \"pad\": \"{new string('x', 2000)}\"}}";

        using (var response = await server.SubmitAsync(token, padded)) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);

        using var chunked = new HttpRequestMessage(HttpMethod.Post, "/leaderboards/HIGHSCORE/scores")
        {
            Content = new StreamContent(new UnknownLengthStream(Encoding.UTF8.GetBytes(padded))),
        };
        chunked.Headers.Authorization = new("Bearer", token);
        using (var response = await server.Client.SendAsync(chunked)) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Theory]
    [InlineData("HIGHSCORE", 1000, HttpStatusCode.OK)]
    [InlineData("HIGHSCORE", 1001, HttpStatusCode.UnprocessableEntity)]
    [InlineData("DAILY", 50, HttpStatusCode.OK)]
    [InlineData("DAILY", 51, HttpStatusCode.UnprocessableEntity)]
    [InlineData("DAILY", long.MaxValue, HttpStatusCode.UnprocessableEntity)]
    [InlineData("WEEKLY", 10, HttpStatusCode.NotFound)]
    [InlineData("HIGH%20SCORE", 10, HttpStatusCode.BadRequest)]
    [InlineData("high.score", 10, HttpStatusCode.BadRequest)]
    [InlineData("A234567890123456789012345678901234", 10, HttpStatusCode.BadRequest)]
    public async Task Each_board_has_its_own_ceiling_and_only_listed_boards_exist(string board, long score, HttpStatusCode expected)
    {
        await using var server = await RunningServer.StartAsync(servedValues:
            """{ "boards": { "HIGHSCORE": { "ceiling": 1000 }, "DAILY": { "ceiling": 50 } } }""");
        var (id, token) = await server.RegisterAsync();

        using var response = await server.SubmitAsync(token, id, score, board);
        Assert.Equal(expected, response.StatusCode);
        using var read = await server.Client.GetAsync($"/leaderboards/{board}");
        Assert.Equal(expected is HttpStatusCode.NotFound or HttpStatusCode.BadRequest ? expected : HttpStatusCode.OK, read.StatusCode);
    }

    /// <summary>The maps the game ships, counted in the repository's own content folder.</summary>
    static int ShippedMaps()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(dir.FullName, "content", "maps"))) dir = dir.Parent!;
        return Directory.GetFiles(Path.Combine(dir.FullName, "content", "maps"), "map*.json").Length;
    }

    [Theory]
    [InlineData(null, 100_000)]
    [InlineData("""{ "boards": { "HIGHSCORE": { "perMap": 10 } } }""", 10)]
    public async Task A_per_map_ceiling_grows_with_the_maps_the_game_ships(string? file, long perMap)
    {
        await using var server = await RunningServer.StartAsync(servedValues: file);
        var (id, token) = await server.RegisterAsync();
        long ceiling = perMap * ShippedMaps();
        using (var over = await server.SubmitAsync(token, id, ceiling + 1)) Assert.Equal(HttpStatusCode.UnprocessableEntity, over.StatusCode);
        using (var at = await server.SubmitAsync(token, id, ceiling)) Assert.Equal(HttpStatusCode.OK, at.StatusCode);
        if (file is null)
        {
            // A fresh server writes the rule, not today's sum, so that the file it leaves stays right when maps are added.
            var written = await File.ReadAllTextAsync(Path.Combine(server.DataDir, "server.json"));
            Assert.Contains("\"perMap\": 100000", written);
            Assert.DoesNotContain("\"ceiling\"", written);
        }
    }

    static string Raw(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.Latin1) : "";

    /// <summary>A body whose length the client does not know, so that it goes out chunked.</summary>
    sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
