/*
 * Writes preference files by hand, opens them with PreferenceStore and checks what is read, what
 * is warned about and which copies stay on disk. The log tap is attached before the store opens,
 * so warnings raised while loading are caught as well. After a change and a save, a ".kept-" copy
 * must hold the old content exactly, while a ".corrupt-" one would mean that the whole file had
 * been refused. The last test takes the same path through a running game instead of a bare store.
 */
using System.Text;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Prefs;

/// <summary>
/// Values in a readable file that the game cannot take as they stand: they are read as near as they can
/// be, said in the log, and the file as it was is kept beside it before the first save replaces it.
/// </summary>
[Collection(Isolation.ProcessWide.Name)]
public sealed class OddValueTests : IDisposable
{
    readonly TempFolder tmp = new();

    public void Dispose()
    {
        // The host goes down before its data folder is deleted. Tests that only open a store start
        // no host, hence the null check.
        GameHost.Current?.Shutdown();
        tmp.Dispose();
    }

    /// <summary>
    /// Lists the folder anew at each use, so it shows the copies as they are after the latest save.
    /// </summary>
    string[] Kept => tmp.Files(PreferenceStore.FileName + ".kept-");

    /// <summary>
    /// The first two numbers lie one past the int range: wrapped, 2147483648 would read as
    /// -2147483648, and -2147483649 as 2147483647. The third does not fit 64 bits either.
    /// </summary>
    [Theory]
    [InlineData("Level0", "2147483648", int.MaxValue)]
    [InlineData("time", "-2147483649", int.MinValue)]
    [InlineData("COIN", "100000000000000000000000000000", int.MaxValue)]
    public void A_number_past_32_bits_saturates_instead_of_wrapping_and_the_file_is_kept(string key, string number, int expected)
    {
        // With three dollar signs only triple braces are filled in, so the JSON's own braces stand
        // as they are. The number goes in without quotes.
        var original = Encoding.UTF8.GetBytes($$$"""{"version":1,"values":{"{{{key}}}":{{{number}}},"other":7}}""");
        File.WriteAllBytes(tmp.PrefsFile, original);
        using var log = new LevelLogTap();

        using var store = PreferenceStore.Open(tmp.Path);

        Assert.Equal(expected, store.GetInt(key));
        Assert.Equal(7, store.GetInt("other"));
        Assert.Contains(log.Warnings, w => w.Contains($"\"{key}\"") && w.Contains(number));
        Assert.Empty(tmp.Files(PreferenceStore.FileName + ".corrupt-"));

        store.SetInt("other", 8);
        Assert.True(store.TrySave());
        // Compared as bytes: the copy must be the file itself, not the values written out again.
        Assert.Equal(original, File.ReadAllBytes(Assert.Single(Kept)));
        // One copy of the file as it was is enough: later saves keep none.
        store.SetInt("other", 9);
        Assert.True(store.TrySave());
        Assert.Single(Kept);
    }

    [Theory]
    [InlineData("""{"version":1,"values":{"COIN":"500","MUSIC":1}}""", "COIN", true)]
    [InlineData("""{"version":1,"values":{"Lastday":5,"MUSIC":1}}""", "Lastday", false)]
    public void A_value_of_the_other_type_is_logged_once_and_the_file_is_kept_before_it_is_replaced(string json, string key, bool readAsInt)
    {
        File.WriteAllText(tmp.PrefsFile, json);
        using var log = new LevelLogTap();
        using var store = PreferenceStore.Open(tmp.Path);

        // Each key is read as the type it does not hold, so the default comes back: "500" as text
        // gives 0, not 500. The second read is there to show that the warning is not repeated.
        if (readAsInt)
        {
            Assert.Equal(0, store.GetInt(key));
            Assert.Equal(0, store.GetInt(key));
            store.SetInt(key, 10);
        }
        else
        {
            Assert.Equal("", store.GetString(key));
            Assert.Equal("", store.GetString(key));
            store.SetString(key, "10");
        }
        Assert.True(store.TrySave());

        Assert.Single(log.Warnings, w => w.Contains($"\"{key}\""));
        Assert.Equal(json, File.ReadAllText(Assert.Single(Kept)));
        // The new value must also replace the old type on disk: COIN becomes a number, Lastday a
        // text.
        Assert.Contains(readAsInt ? "\"COIN\": 10" : "\"Lastday\": \"10\"", File.ReadAllText(tmp.PrefsFile));
    }

    /// <summary>
    /// Only whole numbers written plainly count as ints: 1e3 equals 1000 and is still dropped.
    /// 1.5e400 is also beyond what a double can hold.
    /// </summary>
    [Theory]
    [InlineData("500.5")]
    [InlineData("1e3")]
    [InlineData("1.5e400")]
    [InlineData("true")]
    [InlineData("false")]
    [InlineData("null")]
    [InlineData("[500]")]
    [InlineData("""{"n":500}""")]
    public void A_value_of_a_kind_no_key_holds_costs_that_value_only(string value)
    {
        string json = $$$"""{"version":1,"values":{"COIN":{{{value}}},"Level0":1234,"Lastday":"2026-12-23"}}""";
        File.WriteAllText(tmp.PrefsFile, json);
        using var log = new LevelLogTap();
        var store = PreferenceStore.Open(tmp.Path);

        Assert.False(store.HasKey("COIN"));
        Assert.Equal(1234, store.GetInt("Level0"));
        Assert.Equal("2026-12-23", store.GetString("Lastday"));
        Assert.Empty(tmp.Files(PreferenceStore.FileName + ".corrupt-"));
        // COIN has not been asked for with GetInt here, so the warning does not depend on such a
        // read.
        Assert.Contains(log.Warnings, w => w.Contains("\"COIN\"", StringComparison.Ordinal) && w.Contains(tmp.PrefsFile, StringComparison.Ordinal));

        // The value is gone from the next file, but not from the disk: the file as it was is kept.
        store.SetInt("Level0", 1300);
        Assert.True(store.TrySave());
        Assert.Equal(json, File.ReadAllText(Assert.Single(Kept)));
        // Closed by hand rather than by a using, so that the next store opens the folder after
        // this one has let go of it.
        store.Dispose();
        using var again = PreferenceStore.Open(tmp.Path);
        Assert.Equal(1300, again.GetInt("Level0"));
        Assert.Equal("2026-12-23", again.GetString("Lastday"));
    }

    [Fact]
    public void A_file_of_plain_values_keeps_no_copy()
    {
        // Both ends of the int range, which must pass without being taken for saturated numbers.
        File.WriteAllText(tmp.PrefsFile, """{"version":1,"values":{"COIN":2147483647,"time":-2147483648,"Lastday":"23"}}""");
        using var log = new LevelLogTap();
        using var store = PreferenceStore.Open(tmp.Path);

        Assert.Equal(int.MaxValue, store.GetInt("COIN"));
        Assert.Equal(int.MinValue, store.GetInt("time"));
        // A missing key gives the caller's default, and must not cause a warning either.
        Assert.Equal(7, store.GetInt("absent", 7));
        store.SetInt("COIN", 1);
        Assert.True(store.TrySave());

        Assert.Empty(log.Warnings);
        Assert.Empty(Kept);
    }

    [Fact]
    public void The_game_reading_a_balance_stored_as_text_keeps_the_file_before_its_first_save()
    {
        const string json = """{"version":1,"values":{"COIN":"500","FIRSTTIME":1}}""";
        File.WriteAllText(tmp.PrefsFile, json);
        // This tap has a log of its own, which the host is given below, so it hears what the
        // game's store says.
        using var log = LevelLogTap.ForNewGame();

        var host = RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path, Log = log.Log });
        host.Step(2);
        CoinManager.Add(10);
        // The store writes on a thread of its own, so wait for it before looking at the folder.
        host.Prefs.Flush();

        Assert.Contains(log.Warnings, w => w.Contains("\"COIN\"") && w.Contains("\"500\""));
        Assert.Equal(json, File.ReadAllText(Assert.Single(Kept)));
        // The text balance counts as 0, so adding 10 gives 10, not 510.
        Assert.Equal(10, host.Prefs.GetInt("COIN"));
    }
}
