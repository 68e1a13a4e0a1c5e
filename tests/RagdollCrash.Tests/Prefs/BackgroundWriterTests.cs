using System.Text.Json;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Prefs;

/// <summary>Saves go to the store's writer thread: bursts become few writes of the last values, and
/// closing the store or the host waits for them.</summary>
public sealed class BackgroundWriterTests : IDisposable
{
    readonly TempFolder tmp = new();

    public void Dispose()
    {
        tmp.Dispose();
    }

    [Fact]
    public void A_burst_of_saves_is_written_a_few_times_and_the_file_ends_with_the_last_values()
    {
        const int Burst = 2000;
        using (var store = PreferenceStore.Open(tmp.Path))
        {
            for (int i = 1; i <= Burst; i++)
            {
                store.SetInt("time", Burst - i);
                // A second key changing on its own schedule shows that one save never mixes old and new values.
                if (i % 7 == 0) store.SetString("Lastday", "day " + i);
                store.Save();
            }
            Assert.True(store.Flush());
            Assert.InRange(store.FilesWritten, 1, Burst / 10);
            Assert.Null(store.LastSaveError);
        }

        var values = ReadValues();
        Assert.Equal(0, values.GetProperty("time").GetInt32());
        Assert.Equal("day " + (Burst - Burst % 7), values.GetProperty("Lastday").GetString());
        Assert.Empty(tmp.Files(PreferenceStore.FileName + "."));
    }

    [Fact]
    public void Closing_the_store_writes_what_was_saved_last_and_nothing_set_after_it()
    {
        var store = PreferenceStore.Open(tmp.Path);
        store.SetInt("COIN", 10);
        store.Save();
        store.SetInt("COIN", 20);
        store.Save();
        store.SetInt("unsaved", 1);

        store.Dispose();

        var values = ReadValues();
        Assert.Equal(20, values.GetProperty("COIN").GetInt32());
        Assert.False(values.TryGetProperty("unsaved", out _));
        // The folder is free again at once: the writer has let go of it.
        using var again = PreferenceStore.Open(tmp.Path, TimeSpan.Zero);
        Assert.Equal(20, again.GetInt("COIN"));
    }

    [Fact]
    public void Shutting_the_game_down_right_after_a_coin_change_keeps_the_coins()
    {
        var host = RagdollGame.CreateHost(new GameOptions { DataDir = tmp.Path });
        host.Step(2);
        CoinManager.Add(250);
        int expected = CoinManager.coin;

        host.Shutdown();

        Assert.Equal(expected, ReadValues().GetProperty("COIN").GetInt32());
    }

    [Fact]
    public void A_save_that_changes_nothing_writes_nothing()
    {
        using var store = PreferenceStore.Open(tmp.Path);
        store.SetInt("a", 1);
        Assert.True(store.TrySave());
        store.SetInt("a", 1);
        store.Save();
        Assert.True(store.Flush());

        Assert.Equal(1, store.FilesWritten);
    }

    JsonElement ReadValues()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(tmp.PrefsFile));
        return doc.RootElement.GetProperty("values").Clone();
    }
}
