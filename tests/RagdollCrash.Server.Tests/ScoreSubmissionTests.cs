/*
 * Drives the server over HTTP to pin down what registration hands out, which submissions are
 * refused and which leaderboard names answer. Each test starts its own RunningServer on a new data
 * folder and disposes it at the end, so no players, runs or settings carry over between tests or
 * theory rows. Where a response cannot prove the point, the test looks behind it: into the SQLite
 * file, the captured log or the server.json left in the data folder.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace RagdollCrash.Server.Tests;

/// <summary>Registering, and what the server takes from whom.</summary>
public class ScoreSubmissionTests
{
    [Fact]
    public async Task A_player_gets_a_random_id_and_token_and_only_the_token_hash_is_kept()
    {
        await using var server = await RunningServer.StartAsync();
        var (id1, token1) = await server.RegisterAsync();
        var (id2, token2) = await server.RegisterAsync();

        // The id is 32 lowercase hex digits, while the token is 43 characters of the URL-safe
        // base64 alphabet, which is what 32 bytes take without padding.
        Assert.Matches("^[0-9a-f]{32}$", id1);
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token1); // 256 bits
        Assert.NotEqual(id1, id2);
        Assert.NotEqual(token1, token2);

        var rows = server.Query("SELECT id, token_hash FROM players ORDER BY created_at");
        // The stored hash is SHA-256 over the UTF-8 text of the token as sent, not over bytes
        // decoded from it, written as lowercase hex. A change to either side of that breaks the
        // match with token_hash.
        string hash1 = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token1)));
        Assert.Contains(rows, r => (string)r[0]! == id1 && (string)r[1]! == hash1);
        // SQLite may still hold fresh rows in the write-ahead log rather than in the main file, so
        // both are searched. The log check below runs at Debug level, the minimum RunningServer
        // sets.
        Assert.DoesNotContain(token1, Raw(server.DatabasePath) + Raw(server.DatabasePath + "-wal"));
        Assert.DoesNotContain(token2, server.Logs.All);
    }

    // Before runs were verified, anyone registered could put any number up to a board's ceiling on it.
    [Theory]
    [InlineData("{\"playerId\": \"$ID\", \"score\": 1000}")]
    [InlineData("{\"playerId\": \"$ID\", \"score\": 10}")]
    [InlineData("not json")]
    public async Task A_bare_score_is_refused_and_changes_nothing(string body)
    {
        await using var server = await RunningServer.StartAsync();
        var (id, token) = await server.RegisterAsync();

        // The id exists only after registering, hence the $ID placeholder. The row that is not
        // JSON has none and goes out unchanged, and it must get the same 410 as the well-formed
        // ones.
        using var response = await server.SubmitBareAsync(token, body.Replace("$ID", id));
        Assert.Equal(HttpStatusCode.Gone, response.StatusCode);
        Assert.Contains("POST /runs", (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        // One player is registered by now, yet the board must count none, since registering alone
        // puts nobody on it.
        Assert.Equal(0, (await server.GetJsonAsync("/leaderboards/HIGHSCORE")).GetProperty("players").GetInt64());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Basic dXNlcjpwYXNz")]
    [InlineData("Bearer")]
    [InlineData("Bearer not-a-token-of-anybody")]
    public async Task A_run_with_a_missing_malformed_or_unknown_token_is_401(string? authorization)
    {
        await using var server = await RunningServer.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = new ByteArrayContent(Encoding.UTF8.GetBytes("{}\n")) };
        // Adding the header without validation keeps the client from rejecting the malformed
        // values itself. The null row sends no header at all.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);

        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.StartsWith("Bearer", response.Headers.WwwAuthenticate.ToString());
        // SQLite returns COUNT(*) as a boxed long. The pattern unwraps it, and a value of another
        // type becomes -1, which fails the comparison with 0.
        Assert.Equal(0, server.Query("SELECT COUNT(*) FROM runs")[0][0] is long n ? n : -1);
    }

    [Fact]
    public async Task A_recording_over_the_limit_is_413_with_or_without_a_length()
    {
        // The two nulls keep the default data folder and server.json, so that the remaining
        // arguments reach the command line. Lowering the limit to 4096 lets a body of 4097 bytes
        // be exactly one too many.
        await using var server = await RunningServer.StartAsync(null, null, "--Verification:MaxBytes", "4096");
        var (_, token) = await server.RegisterAsync();
        byte[] big = Encoding.UTF8.GetBytes(new string('x', 4097));

        using (var response = await server.SubmitRunAsync(token, big))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
            Assert.Equal("recording: more than the 4096 bytes a run's recording takes", (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        }
        // The first request announces its length, this one cannot, so the server can only notice
        // the excess while reading the body.
        using var chunked = new HttpRequestMessage(HttpMethod.Post, "/runs") { Content = new StreamContent(new UnknownLengthStream(big)) };
        chunked.Headers.Authorization = new("Bearer", token);
        using (var response = await server.Client.SendAsync(chunked)) Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
    }

    [Theory]
    [InlineData("HIGHSCORE", HttpStatusCode.OK)]
    [InlineData("DAILY", HttpStatusCode.OK)]
    [InlineData("DAILY-map0", HttpStatusCode.OK)]
    [InlineData("DAILY-map$LAST", HttpStatusCode.OK)]
    [InlineData("DAILY-map$MAPS", HttpStatusCode.NotFound)]
    [InlineData("DAILY-map01", HttpStatusCode.NotFound)]
    [InlineData("WEEKLY", HttpStatusCode.NotFound)]
    [InlineData("WEEKLY-map0", HttpStatusCode.NotFound)]
    [InlineData("HIGH%20SCORE", HttpStatusCode.BadRequest)]
    [InlineData("high.score", HttpStatusCode.BadRequest)]
    [InlineData("A234567890123456789012345678901234", HttpStatusCode.BadRequest)]
    public async Task Only_listed_boards_and_their_maps_boards_exist(string board, HttpStatusCode expected)
    {
        // Only HIGHSCORE and DAILY are listed, so WEEKLY is well formed but unknown and gives 404,
        // while names with a space, a dot or 34 characters give 400. With 3 maps shipped, $LAST
        // becomes 2 and is found, and $MAPS becomes 3 and is not. A leading zero, as in map01,
        // names no map.
        await using var server = await RunningServer.StartAsync(servedValues:
            """{ "boards": { "HIGHSCORE": { "ceiling": 1000 }, "DAILY": { "ceiling": 50 } } }""");
        board = board.Replace("$LAST", (ShippedMaps() - 1).ToString()).Replace("$MAPS", ShippedMaps().ToString());
        using var read = await server.Client.GetAsync($"/leaderboards/{board}");
        Assert.Equal(expected, read.StatusCode);
    }

    /// <summary>The maps the game ships, counted in the repository's own content folder.</summary>
    static int ShippedMaps()
    {
        // Climbs from the test binaries to the first folder that holds content/maps, so the tests
        // must run from somewhere below the repository root.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!Directory.Exists(Path.Combine(dir.FullName, "content", "maps"))) dir = dir.Parent!;
        return Directory.GetFiles(Path.Combine(dir.FullName, "content", "maps"), "map*.json").Length;
    }

    [Fact]
    public async Task A_fresh_server_writes_the_per_map_ceiling_rule_not_todays_sum()
    {
        await using var server = await RunningServer.StartAsync();
        // So that the file it leaves stays right when maps are added.
        var written = await File.ReadAllTextAsync(Path.Combine(server.DataDir, "server.json"));
        // This compares text, not parsed JSON, so the space after the colon is part of what must
        // match.
        Assert.Contains("\"perMap\": 100000", written);
        Assert.DoesNotContain("\"ceiling\"", written);
    }

    /// <summary>
    /// Latin-1 turns each byte into one character, so an ASCII token can be found inside a binary
    /// file. A file that does not exist, such as an absent write-ahead log, counts as empty.
    /// </summary>
    static string Raw(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.Latin1) : "";

    /// <summary>A body whose length the client does not know, so that it goes out chunked.</summary>
    sealed class UnknownLengthStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a length only for a seekable stream; a plain MemoryStream would
        /// have its length sent.
        /// </summary>
        public override bool CanSeek => false;
    }
}
