using System.Globalization;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Web;

namespace RagdollCrash.Tests.Online;

/// <summary>The coin campaign of the remote settings: paid once per campaign number, and only to a
/// player who passes all four checks.</summary>
[Isolation.StartsEarly(4.4)]
public sealed class CampaignTests
{
    static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0);

    /// <summary>Opens the start screen and waits for the campaign check; the coins the gift panel got.</summary>
    static int GiftOf(OnlineGame game)
    {
        // The campaign is checked a second after the start screen opens, with the settings that came by
        // then; a backend that answers within that second is what is tested here.
        Assert.True(game.Still(() => RemoteSettings.Instance!.IsDone), "the remote settings never came");
        Assert.True(game.Until(() => CheckPushReward.instance!.Checked, realSeconds: 10), "the campaign was never checked");
        return StartManager.Instance!.giftcoin;
    }

    [Fact]
    public async Task A_campaign_from_the_backend_is_paid_once_per_push_number()
    {
        const string served = """
            { "settings": { "OnOffPushReward": true, "pushNumber": 4, "Level": -1, "Country": "-1",
                            "LastDayOpen": -1, "Inapp": -1, "CoinReward": 300, "Blood": true } }
            """;
        string dir = Saved.Folder((PrefKeys.PushNum, 3), (PrefKeys.LastDay, "2026-12-01"));
        await using var server = await BackendServer.StartAsync(served);
        try
        {
            using (var game = new OnlineGame(server.Url, dir, Today))
            {
                Assert.Equal(300, GiftOf(game));
                Assert.Equal(4, game.Host.Prefs.GetInt(PrefKeys.PushNum));
                // The lookup was made and answered, though the campaign is for every country.
                Assert.Equal("US", CheckPushReward.instance!.CountryByIp);
                Assert.Equal("2026-12-23", game.Host.Prefs.GetString(PrefKeys.LastDay));
            }
            using (var game = new OnlineGame(server.Url, dir, Today))
                Assert.Equal(0, GiftOf(game));
        }
        finally { Directory.Delete(dir, true); }
    }

    const string Qualifying = """
        { "OnOffPushReward": true, "pushNumber": 4, "Level": 1, "Country": "US", "LastDayOpen": 3,
          "Inapp": 1, "CoinReward": 300, "country": "US" }
        """;

    // The misbehaving server answers every address with one body: the settings and the country lookup
    // read it alike, each taking its own members.
    public static readonly TheoryData<string, string, int, int> Cases = new()
    {
        // body, "Lastday", status, coins paid
        { Qualifying, "2026-12-21", 200, 300 },
        { Qualifying, "12/21/2026", 200, 300 },
        { Qualifying, "12/01/2026", 200, 0 },
        { Qualifying.Replace("\"Country\": \"US\"", "\"Country\": \"VN\""), "2026-12-21", 200, 0 },
        { Qualifying.Replace("\"Country\": \"US\"", "\"Country\": \"-1\"").Replace("\"country\": \"US\"", "\"country\": \"VN\""), "2026-12-21", 200, 300 },
        { Qualifying.Replace("\"country\": \"US\"", "\"country\": 7"), "2026-12-21", 200, 0 },
        { Qualifying.Replace("\"Level\": 1", "\"Level\": 0"), "2026-12-21", 200, 0 },
        { Qualifying.Replace("\"LastDayOpen\": 3", "\"LastDayOpen\": 1"), "2026-12-21", 200, 0 },
        { Qualifying, "not a date", 200, 0 },
        { Qualifying.Replace("\"Inapp\": 1", "\"Inapp\": 0"), "2026-12-21", 200, 0 },
        { Qualifying.Replace("\"Inapp\": 1", "\"Inapp\": -1"), "2026-12-21", 200, 300 },
        { Qualifying.Replace("\"OnOffPushReward\": true", "\"OnOffPushReward\": false"), "2026-12-21", 200, 0 },
        { Qualifying.Replace("\"pushNumber\": 4", "\"pushNumber\": 3"), "2026-12-21", 200, 0 },
        { Qualifying, "2026-12-21", 500, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_check_in_turn_can_stop_the_reward(string body, string lastday, int status, int coins)
    {
        string map = MapLoader.LoadAll()[0].name;
        string dir = Saved.Folder((PrefKeys.PushNum, 3), (PrefKeys.LastDay, lastday), (PrefKeys.Unlocked(map), 1));
        using var server = new TinyHttpServer(body, status);
        using var game = new OnlineGame(server.Url.TrimEnd('/'), dir, Today);

        Assert.Equal(coins, GiftOf(game));
        // A campaign's number is kept as soon as its settings come, whether it pays or not.
        Assert.Equal(status == 200 && body.Contains("\"pushNumber\": 4", StringComparison.Ordinal) ? 4 : 3, game.Host.Prefs.GetInt(PrefKeys.PushNum));
        // The day check (reached past the country and maps) leaves today behind, even over a bad date.
        if (lastday == "not a date") Assert.Equal("2026-12-23", game.Host.Prefs.GetString(PrefKeys.LastDay));
    }

    [Fact]
    public void A_negative_reward_from_the_settings_never_takes_coins()
    {
        string map = MapLoader.LoadAll()[0].name;
        string dir = Saved.Folder((PrefKeys.PushNum, 3), (PrefKeys.LastDay, "2026-12-21"), (PrefKeys.Unlocked(map), 1), (PrefKeys.Coin, 1000));
        using var server = new TinyHttpServer(Qualifying.Replace("\"CoinReward\": 300", "\"CoinReward\": -700"), 200);
        using var game = new OnlineGame(server.Url.TrimEnd('/'), dir, Today);

        GiftOf(game);
        // Whether or not the panel comes, taking its gift must not cost anything.
        StartManager.Instance!.GetGift();
        Assert.Equal(1000, CoinManager.coin);
        Assert.Equal(1000, game.Host.Prefs.GetInt(PrefKeys.Coin));
    }

    public static readonly TheoryData<string> Cultures = new() { "en-US", "en-GB", "de-DE", "fr-FR", "ja-JP", "" };

    /// <summary>"Lastday" as a first launch on that day writes it, or as a save already holds it.</summary>
    static readonly (string? Stored, DateTime Day)[] Lastdays =
    [
        (null, new DateTime(2027, 1, 20, 9, 0, 0)),
        (null, new DateTime(2027, 2, 1, 9, 0, 0)),
        ("01/20/2027", new DateTime(2027, 1, 20)),
        ("02/01/2027", new DateTime(2027, 2, 1)),
        ("2/1/2027", new DateTime(2027, 2, 1)),
        ("2027-02-01", new DateTime(2027, 2, 1)),
    ];

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Lastday_reads_back_as_the_day_it_was_written_whatever_the_culture(string culture)
    {
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            foreach (var (stored, day) in Lastdays)
            {
                string dir = stored is null ? Saved.Folder((PrefKeys.FirstTime, 0)) : Saved.Folder((PrefKeys.LastDay, stored));
                try
                {
                    using var game = new OnlineGame(null, dir, day);
                    game.Host.Step(2);
                    game.Clock.Now = day.Date.AddDays(3).AddHours(20);
                    game.Host.Step(1);

                    Assert.True(CheckPushReward.instance!.CheckDayLastOpen() == 3, $"{culture}: '{stored ?? "first launch"}' of {day:yyyy-MM-dd} did not read as 3 days ago");
                    Assert.Equal(0, CheckPushReward.instance.CheckDayLastOpen());
                }
                finally { Directory.Delete(dir, true); }
            }
        }
        finally { (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before; }
    }

    [Fact]
    public void Offline_nobody_is_paid_and_nothing_is_asked()
    {
        string dir = Saved.Folder((PrefKeys.PushNum, 3));
        using var game = new OnlineGame(null, dir, Today);
        Assert.Equal(0, GiftOf(game));
        Assert.Null(CheckPushReward.instance!.CountryByIp);
        Assert.Equal(3, game.Host.Prefs.GetInt(PrefKeys.PushNum));
    }
}
