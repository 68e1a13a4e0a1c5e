/*
 * Checks that the coin balance reaches the preference store and comes back from it, and that
 * composed keys have a fixed spelling. The balance is static and outlives a host, so tests zero it
 * before GetCoin to prove that the value was read from the store. CreateHost comes first, since it
 * decides which store the coins go to.
 */
using System.Globalization;
using RagdollCrash.Game;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Prefs;

/// <summary>The coin balance and the game's keys over a real preference file in a data folder.</summary>
public sealed class CoinPersistenceTests : IDisposable
{
    readonly TempFolder tmp = new();

    public void Dispose()
    {
        tmp.Dispose();
    }

    [Fact]
    public void Coins_survive_a_new_game_host_on_the_same_data_folder()
    {
        RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path });
        CoinManager.coin = 500;
        CoinManager.UpCoin();

        // Nothing shuts the first host down here, so creating the second must also free the
        // folder, which admits one store at a time.
        var host = RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path });
        CoinManager.coin = 0;
        CoinManager.GetCoin();

        Assert.Equal(500, CoinManager.coin);
        Assert.Equal(tmp.PrefsFile, host.Prefs.FilePath);
        Assert.Equal(500, host.Prefs.GetInt("COIN"));
    }

    [Fact]
    public void Without_a_data_folder_the_game_keeps_its_preferences_in_memory()
    {
        var host = RagdollGame.CreateHost(new GameOptions());
        CoinManager.coin = 5;
        CoinManager.UpCoin();

        Assert.Null(host.Prefs.FilePath);
        Assert.Equal(5, host.Prefs.GetInt("COIN"));
    }

    /// <summary>
    /// In the second case a plain int sum would pass the maximum by 90 and wrap to a negative
    /// balance; the gain is cut to 10 instead.
    /// </summary>
    [Theory]
    [InlineData(10, 15, 25)]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_gain_is_saved_and_capped_at_the_largest_balance(int balance, int gain, int expected)
    {
        RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path });
        CoinManager.coin = balance;

        CoinManager.Add(gain);

        Assert.Equal(expected, CoinManager.coin);
        // Add was the only call after setting the balance, so what the new host reads was saved by
        // Add itself, without UpCoin.
        RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path });
        CoinManager.coin = 0;
        CoinManager.GetCoin();
        Assert.Equal(expected, CoinManager.coin);
    }

    [Fact]
    public void A_price_equal_to_the_balance_can_be_bought_and_one_more_cannot()
    {
        RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path });
        CoinManager.coin = 100;

        Assert.True(CoinManager.CheckBuy(100));
        Assert.False(CoinManager.CheckBuy(101));
    }

    [Fact]
    public void Composed_keys_do_not_depend_on_the_players_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // Swedish writes minus as U+2212: a key made with it would not find what was saved elsewhere.
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            Assert.Equal("3BESTSCORE", PrefKeys.BestScore(3));
            Assert.Equal("-1BESTSCORE", PrefKeys.BestScore(-1));
            Assert.Equal("Level12", PrefKeys.Level(12));
            Assert.Equal("Level-2", PrefKeys.Level(-2));
            Assert.Equal("carunlocked", PrefKeys.Unlocked("car"));
        }
        finally
        {
            // Restored even when an assertion fails, so later code on this thread does not run
            // under the Swedish culture.
            CultureInfo.CurrentCulture = before;
        }
    }
}
