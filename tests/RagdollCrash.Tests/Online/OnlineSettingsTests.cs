/*
 * Checks which backend address the game ends up with, and what an unusable address or path does.
 * The parsing tests build a settings text from the constants and examine the sections and errors
 * that come out. The command-line tests run the program in process over a data folder of their own
 * and judge it by exit code, output and log.
 */
using RagdollCrash.Desktop;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Services;
using RagdollCrash.Tests.Run;
using RagdollCrash.Tests.Desktop;
using RagdollCrash.Tests.Isolation;

namespace RagdollCrash.Tests.Online;

/// <summary>Where the backend is: the settings file's online section and <c>--server</c>.</summary>
[Collection(ProcessWide.Name)]
public sealed class OnlineSettingsTests
{
    /// <summary>
    /// A bare member without outer braces, so it can stand alone or be followed by an online
    /// section.
    /// </summary>
    const string Ads = """
        "ads": { "test": { "appId": "t", "rewardedVideoUnit": "t" }, "production": { "appId": "p", "rewardedVideoUnit": "p" }, "sponsorSeconds": 3, "reloadSeconds": 1 }
        """;

    /// <summary>
    /// Within this class the name hides System.IO.File, so the log below is read through the full
    /// name.
    /// </summary>
    static string File(string online) => "{ " + Ads + ", \"online\": " + online + " }";

    /// <summary>
    /// The broken-section rows replace pieces of this text by exact match; change the spacing here
    /// and a row breaks nothing, so its test finds no error.
    /// </summary>
    static readonly string Good = """
        { "server": "http://127.0.0.1:5080/", "probe": "/health", "config": "/config.json", "settings": "/settings", "country": "/country",
          "players": "/players", "leaderboards": "/leaderboards", "events": "/events", "leaderboard": "HIGHSCORE",
          "storePage": "https://example.com/store", "appInvite": "https://example.com/invite", "top": 10, "eventBatch": 20 }
        """;

    [Fact]
    public void A_good_section_is_read_and_a_file_without_one_plays_offline()
    {
        var read = GameSettings.Parse(File(Good));
        Assert.Empty(read.Errors);
        // The trailing slash is dropped, so joining the address with /health gives one slash, not
        // two.
        Assert.Equal("http://127.0.0.1:5080", read.Online.Server);
        Assert.Equal("http://127.0.0.1:5080/health", read.Online.Url(read.Online.Probe));
        var none = GameSettings.Parse("{ " + Ads + " }");
        Assert.Empty(none.Errors);
        Assert.False(none.Online.IsOnline);
        Assert.False(GameSettings.LoadEmbedded().Online.IsOnline);
    }

    /// <summary>
    /// The events row starts with a slash like a good path, but two slashes name another host. The
    /// last row takes the comma along with the member, so the text stays valid JSON.
    /// </summary>
    [Theory]
    [InlineData("\"server\": \"http://127.0.0.1:5080/\"", "\"server\": \"ftp://127.0.0.1\"", "online.server")]
    [InlineData("\"probe\": \"/health\"", "\"probe\": \"health\"", "online.probe")]
    [InlineData("\"events\": \"/events\"", "\"events\": \"//elsewhere.example/e\"", "online.events")]
    [InlineData("\"storePage\": \"https://example.com/store\"", "\"storePage\": \"file:///etc/passwd\"", "online.storePage")]
    [InlineData("\"leaderboard\": \"HIGHSCORE\"", "\"leaderboard\": \"HIGH SCORE\"", "online.leaderboard")]
    [InlineData("\"top\": 10", "\"top\": 0", "online.top")]
    [InlineData(", \"eventBatch\": 20", "", "online.eventBatch: missing")]
    public void A_broken_section_is_one_line_and_the_game_plays_offline(string from, string to, string field)
    {
        using var log = new LogTap();
        var read = GameSettings.Parse(File(Good.Replace(from, to, StringComparison.Ordinal)));
        Assert.Contains(field, Assert.Single(read.Errors));
        // One bad member discards the whole online section, while the ads section of the same text
        // keeps its values.
        Assert.Equal(OnlineSection.Defaults, read.Online);
        Assert.Equal(3, read.Ads.SponsorSeconds);
    }

    [Theory]
    [InlineData("--server ftp://127.0.0.1:1")]
    [InlineData("--server 127.0.0.1:5080")]
    [InlineData("simulate --pose 0 --power 0.5 --server nowhere")]
    public void A_server_that_is_not_a_web_address_is_refused_on_the_command_line(string args)
    {
        var stderr = new StringWriter();
        string dir = Saved.Folder();
        int code = InProcessProgram.Run([.. args.Split(' '), "--data-dir", dir], new StringWriter(), stderr);
        Assert.Equal(App.BadArguments, code);
        Assert.Contains("--server needs an absolute http or https address", stderr.ToString());
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task Simulate_with_a_server_reaches_it()
    {
        await using var server = await BackendServer.StartAsync();
        string dir = Saved.Folder();
        var stdout = new StringWriter();
        Assert.Equal(0, InProcessProgram.Run(["simulate", "--pose", "0", "--power", "0.5", "--json", "--data-dir", dir, "--server", server.Url], stdout, new StringWriter()));
        Assert.Contains("\"total\"", stdout.ToString());
        // Single also requires that the run left exactly one log file in the folder.
        Assert.Contains($"online: backend {server.Url}", System.IO.File.ReadAllText(Directory.GetFiles(dir, "*.log").Single()));
        Directory.Delete(dir, true);
    }
}
