/*
 * Checks how server.json turns into the JSON the game fetches from /config.json, /settings and
 * /country, in three situations: no file, a valid file and a broken one. RunningServer writes the
 * given text into the data folder before the server starts, since the file has to be there at
 * startup. The tests then read the pages over HTTP and compare the file on disk afterwards,
 * because the server may create a missing file but must leave an existing one untouched.
 */
using System.Net;
using System.Text.Json;

namespace RagdollCrash.Server.Tests;

/// <summary>The pages the game reads at start, and the file they come from.</summary>
public class ServedValuesTests
{
    [Fact]
    public async Task A_first_start_writes_the_defaults_and_serves_every_member_the_game_reads()
    {
        await using var server = await RunningServer.StartAsync();
        Assert.True(File.Exists(Path.Combine(server.DataDir, "server.json")));
        // The server is started on port 0, so the real port is known only from the client's base
        // address. Uri adds a trailing slash that the log line does not have, hence the trim.
        Assert.Contains(server.Logs.Lines, l => l.Contains($"listening on {server.Client.BaseAddress!.ToString().TrimEnd('/')}"));

        var health = await server.GetJsonAsync("/health");
        Assert.Equal("ok", health.GetProperty("status").GetString());

        var config = await server.GetJsonAsync("/config.json");
        // The default is the string "0", not a number. A number given in the file is served as a
        // number, as the next test shows with 1, so readers of this member meet both kinds.
        Assert.Equal("0", config.GetProperty("fake").GetString());
        Assert.Equal(JsonValueKind.String, config.GetProperty("idadmod").GetProperty("baner").ValueKind);
        Assert.Equal(JsonValueKind.String, config.GetProperty("idadmod").GetProperty("banerfull").ValueKind);
        var version = config.GetProperty("version");
        // Only the kind is checked here, so the default texts can change freely, but a member that
        // is missing or null fails the test.
        foreach (var member in new[] { "name", "title", "content", "link" })
            Assert.Equal(JsonValueKind.String, version.GetProperty(member).ValueKind);
        Assert.StartsWith("https://", version.GetProperty("link").GetString());

        // Shipped with the campaign off and every condition open.
        var settings = await server.GetJsonAsync("/settings");
        Assert.False(settings.GetProperty("OnOffPushReward").GetBoolean());
        Assert.Equal(0, settings.GetProperty("pushNumber").GetInt32());
        Assert.Equal(-1, settings.GetProperty("Level").GetInt32());
        Assert.Equal("-1", settings.GetProperty("Country").GetString());
        Assert.Equal(-1, settings.GetProperty("LastDayOpen").GetInt32());
        Assert.Equal(-1, settings.GetProperty("Inapp").GetInt32());
        Assert.Equal(0, settings.GetProperty("CoinReward").GetInt32());
        Assert.True(settings.GetProperty("Blood").GetBoolean());

        var country = await server.GetJsonAsync("/country");
        foreach (var member in new[] { "ip", "hostname", "city", "region", "country", "loc", "org", "timezone", "readme" })
            Assert.Equal(JsonValueKind.String, country.GetProperty(member).ValueKind);
        // The test client connects over loopback, so this is the caller's address as the server
        // sees it.
        Assert.Equal("127.0.0.1", country.GetProperty("ip").GetString());
        Assert.Equal("US", country.GetProperty("country").GetString());
    }

    [Fact]
    public async Task The_values_served_are_those_of_the_file()
    {
        // The comment and the trailing comma before the last brace are deliberate: the server has
        // to accept both. The members left out, such as Level, test that a partial section is
        // filled up with defaults instead of being refused.
        const string file = """
            {
              // an operator's campaign
              "config": { "fake": 1, "version": { "name": "1.0.6", "title": "Update", "content": "New maps", "link": "http://example.com/x" } },
              "settings": { "OnOffPushReward": true, "pushNumber": 4, "Country": "VN", "CoinReward": 300 },
              "country": { "default": "FR", "networks": [ { "network": "10.0.0.0/8", "country": "JP" }, { "network": "127.0.0.0/8", "country": "DE" } ] },
            }
            """;
        await using var server = await RunningServer.StartAsync(servedValues: file);

        var config = await server.GetJsonAsync("/config.json");
        Assert.Equal(1, config.GetProperty("fake").GetInt32());
        Assert.Equal("1.0.6", config.GetProperty("version").GetProperty("name").GetString());
        Assert.Equal("", config.GetProperty("idadmod").GetProperty("baner").GetString());

        var settings = await server.GetJsonAsync("/settings");
        Assert.True(settings.GetProperty("OnOffPushReward").GetBoolean());
        Assert.Equal(4, settings.GetProperty("pushNumber").GetInt32());
        Assert.Equal("VN", settings.GetProperty("Country").GetString());
        Assert.Equal(300, settings.GetProperty("CoinReward").GetInt32());
        // Level is not in the file, so the default of -1 shows through beside the four values that
        // are.
        Assert.Equal(-1, settings.GetProperty("Level").GetInt32());

        // The first network that holds the caller wins over the default.
        Assert.Equal("DE", (await server.GetJsonAsync("/country")).GetProperty("country").GetString());
        // Comparing the whole text proves that a start does not write the file back in normalised
        // form, which would lose the operator's comment and layout.
        Assert.Equal(file, await File.ReadAllTextAsync(Path.Combine(server.DataDir, "server.json")));
    }

    /// <summary>
    /// Each row pairs a broken file with a fragment the logged error must contain, usually the path
    /// of the offending member. The rows cover broken syntax, a wrong root, a misspelt member,
    /// wrong types and values out of range: a /33 prefix, for example, exceeds the 32 bits of an
    /// IPv4 address, and a ceiling or permit count of 0 is refused. A new validation rule needs its
    /// row here.
    /// </summary>
    [Theory]
    [InlineData("{ \"settings\": ", "line")]
    [InlineData("null", "null")]
    [InlineData("[]", "$")]
    [InlineData("{ \"settings\": { \"pushNumber\": \"four\" } }", "$.settings.pushNumber")]
    [InlineData("{ \"settngs\": {} }", "settngs")]
    [InlineData("{ \"settings\": { \"Country\": null } }", "Country")]
    [InlineData("{ \"config\": { \"fake\": false } }", "config.fake")]
    [InlineData("{ \"config\": { \"version\": { \"name\": \"one\" } } }", "config.version.name")]
    [InlineData("{ \"config\": { \"version\": { \"link\": \"javascript:alert(1)\" } } }", "config.version.link")]
    [InlineData("{ \"country\": { \"networks\": [ { \"network\": \"10.0.0.0/33\", \"country\": \"JP\" } ] } }", "country.networks[0].network")]
    [InlineData("{ \"boards\": { \"HIGHSCORE\": { \"ceiling\": 0 } } }", "boards.HIGHSCORE.ceiling")]
    [InlineData("{ \"boards\": { \"HIGH SCORE\": { \"ceiling\": 10 } } }", "boards.HIGH SCORE")]
    [InlineData("{ \"boards\": { \"HIGHSCORE\": { \"ceiling\": 10, \"perMap\": 10 } } }", "boards.HIGHSCORE: give a ceiling or a perMap ceiling, not both")]
    [InlineData("{ \"boards\": { \"HIGHSCORE\": { } } }", "boards.HIGHSCORE: needs a ceiling")]
    [InlineData("{ \"boards\": { \"HIGHSCORE\": { \"perMap\": -1 } } }", "boards.HIGHSCORE.perMap")]
    [InlineData("{ \"rateLimits\": { \"runs\": { \"perToken\": { \"permits\": 0, \"windowSeconds\": 60 } } } }", "rateLimits.runs.perToken.permits")]
    public async Task A_broken_file_is_logged_kept_as_it_is_and_the_defaults_served(string file, string named)
    {
        await using var server = await RunningServer.StartAsync(servedValues: file);

        // Exactly one error line may mention server.json; Assert.Single fails on none or several
        // and returns the one it finds. The StartsWith filter relies on LogSink beginning a line
        // with its level.
        string error = Assert.Single(server.Logs.Lines, l => l.StartsWith("Error") && l.Contains("server.json"));
        Assert.Contains("broken", error);
        Assert.Contains(named, error);
        // The broken text must survive the start, so that the operator can still correct it
        // instead of finding defaults in its place.
        Assert.Equal(file, await File.ReadAllTextAsync(Path.Combine(server.DataDir, "server.json")));

        // Whichever section was broken, all of these pages must answer with the defaults, so a bad
        // file never keeps the server from starting.
        var settings = await server.GetJsonAsync("/settings");
        Assert.False(settings.GetProperty("OnOffPushReward").GetBoolean());
        Assert.Equal("0", (await server.GetJsonAsync("/config.json")).GetProperty("fake").GetString());
        Assert.Equal("US", (await server.GetJsonAsync("/country")).GetProperty("country").GetString());
        // HIGHSCORE has to exist even in the rows whose own boards section was refused, which
        // shows that the default boards took its place.
        using var board = await server.Client.GetAsync("/leaderboards/HIGHSCORE");
        Assert.Equal(HttpStatusCode.OK, board.StatusCode);
    }
}
