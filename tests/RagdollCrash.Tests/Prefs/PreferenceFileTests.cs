/*
 * Checks PreferenceStore against real files in a temp folder: values that come back after
 * reopening, files it refuses, saves that fail and the JSON it writes. Most tests close one store
 * and open another on the same folder, so that the values can only have come from disk. Save hands
 * the writing on, so a Flush or a Dispose has to follow before the file is looked at, whereas
 * TrySave gives its result at once. A refused file is renamed with a ".corrupt-" suffix and the
 * store starts empty.
 */
using System.Text;
using System.Text.Json;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Tests.Prefs;

/// <summary>The preference file on disk: what survives reopening, and what happens to a file that cannot be read.</summary>
[Collection(Isolation.ProcessWide.Name)]
public sealed class PreferenceFileTests : IDisposable
{
    readonly TempFolder tmp = new();

    public void Dispose() => tmp.Dispose();

    [Fact]
    public void Values_survive_reopening_the_folder()
    {
        // None of these three folders exists, so the store has to create the whole path.
        var folder = Path.Combine(tmp.Path, "not", "there", "yet");
        using (var store = PreferenceStore.Open(folder))
        {
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            store.SetInt("zero", 0);
            store.SetString("empty", "");
            store.SetString("text", "Zoë \"quoted\"\n\ttabbed ✓ 🚗");
            store.SetString("", "empty key");
            // Each of these two keys is set twice with different types, once in each direction, so
            // that the later value must win whichever type it has.
            store.SetInt("int then string", 5);
            store.SetString("int then string", "five");
            store.SetString("string then int", "six");
            store.SetInt("string then int", 6);
            store.Save();
        }

        using var again = PreferenceStore.Open(folder);
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        // GetInt would give 0 for a missing key too, so only HasKey shows that the zero was
        // stored.
        Assert.True(again.HasKey("zero"));
        // An empty text is a value: were it treated as missing, "default" would come back.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("Zoë \"quoted\"\n\ttabbed ✓ 🚗", again.GetString("text"));
        Assert.Equal("empty key", again.GetString(""));

        // A key holds one value: the replaced one is gone, and asking for the other type gives the default.
        Assert.Equal("five", again.GetString("int then string"));
        Assert.Equal(-1, again.GetInt("int then string", -1));
        Assert.Equal(6, again.GetInt("string then int"));
        Assert.Equal("none", again.GetString("string then int", "none"));

        Assert.False(again.HasKey("absent"));
        Assert.Equal(7, again.GetInt("absent", 7));
        Assert.Equal("d", again.GetString("absent", "d"));
        // Without a default from the caller, a missing key gives 0 or an empty text.
        Assert.Equal(0, again.GetInt("absent"));
        Assert.Equal("", again.GetString("absent"));
    }

    [Fact]
    public void Values_set_after_the_last_save_are_not_on_disk_and_unsaved_stores_write_nothing()
    {
        using (var store = PreferenceStore.Open(tmp.Path))
        {
            store.SetInt("a", 1);
            // Setting a value changes memory only; the file first appears with a save.
            Assert.False(File.Exists(tmp.PrefsFile));
            store.Save();
            // Set after Save and before the store closes: neither the pending write nor Dispose
            // may pick it up.
            store.SetInt("a", 2);
        }

        using var again = PreferenceStore.Open(tmp.Path);
        Assert.Equal(1, again.GetInt("a"));
    }

    /// <summary>
    /// The first three contents do not parse as JSON. From "key twice" on they do, and are refused
    /// for a repeated key, their shape, their version or their size. In the last one the padding
    /// alone is as long as the limit, so the text around it takes the file over.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "garbage bytes", [0x00, 0xFF, 0xFE, 0x13, 0x37, 0xC3, 0x28, 0x80, 0x7B] },
        { "truncated JSON", Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"values\": {\n    \"COIN\": 500,\n    \"Lastd") },
        { "empty file", [] },
        { "key twice", Encoding.UTF8.GetBytes("""{"version":1,"values":{"COIN":1,"COIN":"x"}}""") },
        { "array at the top", Encoding.UTF8.GetBytes("""[{"COIN":500}]""") },
        { "no values", Encoding.UTF8.GetBytes("""{"version":1,"COIN":500}""") },
        { "unknown version", Encoding.UTF8.GetBytes("""{"version":2,"values":{"COIN":500}}""") },
        { "version as text", Encoding.UTF8.GetBytes("""{"version":"1","values":{"COIN":500}}""") },
        { "version true", Encoding.UTF8.GetBytes("""{"version":true,"values":{"COIN":500}}""") },
        { "version null", Encoding.UTF8.GetBytes("""{"version":null,"values":{"COIN":500}}""") },
        { "version array", Encoding.UTF8.GetBytes("""{"version":[],"values":{"COIN":500}}""") },
        { "version object", Encoding.UTF8.GetBytes("""{"version":{},"values":{"COIN":500}}""") },
        { "over 1 MB", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"COIN\":500,\"pad\":\"" + new string('x', PreferenceStore.MaxFileBytes) + "\"}}") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_intact_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(tmp.PrefsFile, content);
        using var log = new LevelLogTap();

        var store = PreferenceStore.Open(tmp.Path);

        // Many of the contents hold a legible COIN of 500, so this shows that nothing is salvaged
        // from a refused file. The name of the case is passed along to tell which one failed.
        Assert.False(store.HasKey("COIN"), what);
        Assert.False(store.HasKey("pad"), what);
        Assert.Equal(0, store.GetInt("COIN"));
        Assert.False(File.Exists(tmp.PrefsFile), $"{what}: the unreadable file was left in place");
        var aside = Assert.Single(tmp.Files(PreferenceStore.FileName + ".corrupt-"));
        // The suffix is eight digits, a dash and six digits, with nothing after them when no
        // earlier file has taken the name.
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        // One error for the whole event, naming both the old path and the new one so that the file
        // can be found again.
        var error = Assert.Single(log.Errors);
        Assert.Contains(tmp.PrefsFile, error);
        Assert.Contains(aside, error);

        // The game goes on saving into a fresh file; the one set aside stays as it was.
        store.SetInt("COIN", 3);
        store.Save();
        store.Dispose();
        using var again = PreferenceStore.Open(tmp.Path);
        Assert.Equal(3, again.GetInt("COIN"));
        // Checked after a save and a second opening, as either could have touched the file set
        // aside.
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(tmp.PrefsFile, "first {");
        // Closing without a save leaves nothing at the path, so the next write there makes a new
        // file.
        PreferenceStore.Open(tmp.Path).Dispose();
        File.WriteAllText(tmp.PrefsFile, "second {");
        PreferenceStore.Open(tmp.Path).Dispose();

        // Both may be set aside within the same second, when a name made from the time alone would
        // be the same twice. The contents are sorted rather than the names, so the test does not
        // depend on how the names are told apart.
        var kept = tmp.Files(PreferenceStore.FileName + ".corrupt-").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first {", "second {"], kept);
    }

    [Fact]
    public void A_failed_save_is_logged_keeps_the_values_and_the_next_save_writes_them()
    {
        // Opened while the path is still free: a folder found there on opening would be set aside,
        // and the saves below would then succeed.
        using var store = PreferenceStore.Open(tmp.Path);
        store.SetInt("COIN", 42);
        store.SetString("Lastday", "23");
        // A folder where the file should be makes the final rename fail.
        Directory.CreateDirectory(tmp.PrefsFile);
        using var log = new LevelLogTap();

        Assert.False(store.TrySave());
        store.Save();
        // Save returns no result, so wait until its failure has reached the log before counting.
        store.Flush();

        // One error from TrySave and one from Save; Flush adds none of its own.
        Assert.Equal(2, log.Errors.Count());
        Assert.All(log.Errors, e => Assert.Contains(tmp.PrefsFile, e));
        Assert.StartsWith($"could not save {tmp.PrefsFile}: ", store.LastSaveError);
        Assert.Equal(42, store.GetInt("COIN"));
        // The trailing dot leaves out the folder standing at the path itself, so this finds only
        // leftovers such as temp files, of which a failed save may leave none.
        Assert.Empty(tmp.Files(PreferenceStore.FileName + "."));

        Directory.Delete(tmp.PrefsFile);
        // Nothing is set again before this: the values from before the failure must still be
        // waiting to be written.
        Assert.True(store.TrySave());
        Assert.Null(store.LastSaveError);
        store.Dispose();
        using var again = PreferenceStore.Open(tmp.Path);
        Assert.Equal(42, again.GetInt("COIN"));
        Assert.Equal("23", again.GetString("Lastday"));
    }

    [Fact]
    public void Temp_files_left_by_an_interrupted_save_are_deleted_and_the_last_whole_file_is_read()
    {
        using (var writer = PreferenceStore.Open(tmp.Path))
        {
            writer.SetInt("COIN", 10);
            writer.Save();
        }
        // A temp file as a save cut short would leave it. Its COIN begins with 9, so it cannot be
        // mistaken for the saved 10.
        var half = tmp.PrefsFile + ".0123456789abcdef.tmp";
        File.WriteAllText(half, "{\"version\":1,\"values\":{\"COIN\":9");
        // Shares the preference file's name as a prefix, so this shows that the clean-up takes
        // temp files only and spares files set aside.
        var earlierAside = tmp.PrefsFile + ".corrupt-20260101-000000";
        File.WriteAllText(earlierAside, "kept");

        using var store = PreferenceStore.Open(tmp.Path);

        Assert.Equal(10, store.GetInt("COIN"));
        Assert.False(File.Exists(half));
        Assert.Equal("kept", File.ReadAllText(earlierAside));
    }

    [Fact]
    public void The_file_is_a_versioned_object_of_typed_values()
    {
        using var store = PreferenceStore.Open(tmp.Path);
        store.SetInt("COIN", 500);
        store.SetString("Lastday", "2026-12-23");
        store.Save();
        // The store stays open here, so the write has to be waited for before the file is parsed.
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllBytes(tmp.PrefsFile));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var values = doc.RootElement.GetProperty("values");
        // GetInt32 throws on a JSON text and GetString on a number, so these lines check the
        // stored types as well as the values.
        Assert.Equal(500, values.GetProperty("COIN").GetInt32());
        Assert.Equal("2026-12-23", values.GetProperty("Lastday").GetString());
    }
}
