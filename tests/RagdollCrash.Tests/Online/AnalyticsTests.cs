/*
 * Checks which analytics events the game records and when they leave for the backend. The tests
 * raise events by calling FirebaseInit or by unlocking and choosing things in the game, close the
 * game, and read the names back from the log file in the data folder. A count kept in the
 * preferences under AnalyticsLog.SentKey tells how many events have gone out. The push message
 * test reads the console log lines instead.
 */
using System.Text.Json;
using RagdollCrash.Game;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Shell;
using RagdollCrash.Game.Vehicles;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Online;

/// <summary>Analytics: the events written to the log in the data folder and sent to the backend in batches.</summary>
public sealed class AnalyticsTests
{
    /// <summary>
    /// Each line of the log is a JSON object of its own. Names come back in file order with repeats
    /// kept, so a comparison also catches an event written twice or out of turn.
    /// </summary>
    static string[] Names(string dir) =>
        [.. File.ReadAllLines(Path.Combine(dir, AnalyticsLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!)];

    [Fact]
    public async Task Events_wait_in_the_log_while_offline_and_go_out_in_batches_once_the_backend_is_there()
    {
        string dir = Saved.Folder();
        try
        {
            // Without a server nothing can be sent, so the count stays at 0. The folder is used
            // again below, which carries the log and the count into the second launch.
            using (var game = new OnlineGame(null, dir))
            {
                game.Run(3);
                FirebaseInit.instance!.PostPlayMap("RooftopYard");
                // The app opens once a launch, whichever scenes it goes through.
                game.Host.LoadScene(GameScenes.Game);
                game.Run(0.1);
                Assert.Equal(0, game.Host.Prefs.GetInt(AnalyticsLog.SentKey));
            }
            Assert.Equal(["app_open", "PlayMap_RooftopYard"], Names(dir));

            await using var server = await BackendServer.StartAsync();
            using (var game = new OnlineGame(server.Url, dir))
            {
                // Three are the two events left waiting plus the app_open of this launch; the
                // unlock that follows makes four.
                Assert.True(game.Until(() => game.Host.Prefs.GetInt(AnalyticsLog.SentKey) == 3), "the waiting events were not sent");
                FirebaseInit.instance!.UnlockMap("RooftopYard");
                Assert.True(game.Until(() => game.Host.Prefs.GetInt(AnalyticsLog.SentKey) == 4), "the new event was not sent");
            }
            Assert.Equal(["app_open", "PlayMap_RooftopYard", "app_open", "UnlockMap__RooftopYard"], Names(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_vehicle_unlocked_in_the_shop_is_reported_under_its_key_without_spaces()
    {
        string dir = Saved.Folder((PrefKeys.Coin, 100_000));
        using (var game = new OnlineGame(null, dir, scene: GameScenes.Game))
        {
            game.Run(0.1);
            CoinManager.GetCoin();
            VehicleSelectManager.Instance!.Items.Single(i => i.keyName == "SHOP CART").ClickUnlock();
        }
        Assert.Equal(["app_open", "Unlock_SHOPCART"], Names(dir));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_map_unlocked_and_chosen_in_the_map_list_is_reported_under_its_key_without_spaces()
    {
        string dir = Saved.Folder((PrefKeys.Coin, 100_000));
        // Taken from the map list, so the test does not depend on a map's name. Index 1 matches
        // the numbers in btnUnlock1 and btnMap1.
        string key = ButtonChooseMap.AnalyticsName(Game.Level.MapLoader.LoadAll()[1].name);
        using (var game = new OnlineGame(null, dir))
        {
            game.Run(0.1);
            game.Host.Click("btnPlay");
            game.Host.Click("btnUnlock1");
            game.Host.Click("btnMap1");
            Assert.True(game.Until(() => game.Host.CurrentScene!.Name == GameScenes.Game));
        }
        Assert.Equal(["app_open", "UnlockMap__" + key, "PlayMap_" + key], Names(dir));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_push_message_is_only_a_log_line()
    {
        using var game = new OnlineGame(null);
        game.Run(0.05);
        using var log = new LogTap();
        FirebaseInit.instance!.OnTokenReceived(null, "secret-registration-token");
        FirebaseInit.instance.OnMessageReceived(null, "campaign-7");
        // The registration token must not show up in its line, while the sender of a message does.
        Assert.Equal(["Received Registration Token", "Received a new message from: campaign-7"], log.Lines);
    }
}
