/*
 * Runs the game on a temporary data folder and checks how the controls file is loaded, set aside
 * and saved. Most tests put something at FilePath or save a changed map, call Launch, and then
 * look at the map, the files in the folder and the log lines. The folder has one holder at a time,
 * so a game or store must be closed before the next one opens it. The last test checks that rule
 * without a game, by opening the file and the preference store directly.
 */
using System.Text;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using RagdollCrash.Tests.Prefs;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Controls;

/// <summary>controls.json under the progress's rules: what is saved comes back, a file that cannot be
/// read is set aside with a log line and the defaults are used, and only the copy of the game that
/// holds the folder touches it.</summary>
public sealed class ControlsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder and
    /// log.
    /// </summary>
    readonly TempFolder folder = new();
    readonly LogTap log = LogTap.ForNewGame();

    string FilePath => Path.Combine(folder.Path, ControlsFile.FileName);

    /// <summary>
    /// Shuts down the current game first, because it holds the folder; this is what lets a test
    /// launch twice and read back what the first game saved.
    /// </summary>
    GameHost Launch()
    {
        GameHost.Current?.Shutdown();
        var host = RagdollGame.CreateHost(new GameOptions { DataDir = folder.Path, Audio = new SilentAudio(), Log = log.Log });
        host.Step(1);
        return host;
    }

    static ControlMap Map(GameHost host) => host.GetService<ControlsFile>()!.Map;

    /// <summary>
    /// The game goes first, as it still uses the log and the folder.
    /// </summary>
    public void Dispose()
    {
        GameHost.Current?.Shutdown();
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Remapped_controls_come_back_at_the_next_launch()
    {
        var host = Launch();
        // T already belongs to another action, so this bind is a swap: R gets T and T gets R. Both
        // halves must come back from the file.
        Map(host).Bind(Key.R, KeyCode.T);
        Map(host).Bind(Key.G, PadButton.Guide);
        Assert.True(host.GetService<ControlsFile>()!.Save());

        host = Launch();
        Assert.Equal(KeyCode.T, Map(host).KeyOf(Key.R));
        Assert.Equal(KeyCode.R, Map(host).KeyOf(Key.T));
        Assert.Equal(PadButton.Guide, Map(host).ButtonOf(Key.G));
        Assert.Empty(folder.Files(ControlsFile.FileName + ".corrupt-"));
    }

    /// <summary>
    /// Each case fails for a different reason: text cut off in the middle, an array as the root,
    /// version 7, bytes that are no UTF-8, and a list where the keys should be an object.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable() => new()
    {
        { "not JSON", "{\"version\": 1, \"keys\": {"u8.ToArray() },
        { "not an object", "[1, 2]"u8.ToArray() },
        { "a newer version", "{\"version\": 7, \"keys\": {}}"u8.ToArray() },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D] },
        { "a section of the wrong kind", "{\"version\": 1, \"keys\": [\"R\"]}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_is_set_aside_and_the_defaults_used(string what, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);
        var host = Launch();

        Assert.True(Map(host).IsDefault, what);
        var aside = Assert.Single(folder.Files(ControlsFile.FileName + ".corrupt-"));
        // Equal bytes show that the file was moved as it was, not rewritten.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.StartsWith($"controls: {FilePath} is unusable because ", StringComparison.Ordinal) && l.Contains("moved it to", StringComparison.Ordinal));
        // A change is then saved in a new file, readable at the next launch.
        Map(host).Bind(Key.R, KeyCode.L);
        Assert.True(host.GetService<ControlsFile>()!.Save());
        Assert.Equal(KeyCode.L, Map(Launch()).KeyOf(Key.R));
    }

    [Fact]
    public void A_directory_in_the_files_place_is_moved_aside_too()
    {
        Directory.CreateDirectory(FilePath);
        var host = Launch();
        Assert.True(Map(host).IsDefault);
        // The one entry set aside must itself be a directory, which leaves the name free for the
        // Save that follows.
        Assert.True(Directory.Exists(Assert.Single(folder.Files(ControlsFile.FileName + ".corrupt-"))));
        Assert.True(host.GetService<ControlsFile>()!.Save());
        Assert.True(File.Exists(FilePath));
    }

    [Fact]
    public void Entries_that_cannot_be_used_are_logged_and_kept_while_the_rest_is_taken()
    {
        // Two good entries among three bad ones. "42" is there because .NET's enum parsing accepts
        // a number as text, so a plain parse would take it for a key.
        var text = """{"version": 1, "keys": {"R": "L", "Bogus": "X", "T": "NoSuchKey", "V": "42"}, "buttons": {"G": "Guide"}}""";
        File.WriteAllText(FilePath, text);
        var host = Launch();

        Assert.Equal(KeyCode.L, Map(host).KeyOf(Key.R));
        Assert.Equal(PadButton.Guide, Map(host).ButtonOf(Key.G));
        // T and V keep their default keys, since a bad entry is dropped on its own and does not
        // undo the L given to R.
        Assert.Equal(KeyCode.T, Map(host).KeyOf(Key.T));
        Assert.Equal(KeyCode.V, Map(host).KeyOf(Key.V));
        Assert.Contains(log.Lines, l => l.Contains("\"Bogus\" is no action", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("T: \"NoSuchKey\" is no key", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("V: \"42\" is no key", StringComparison.Ordinal));
        // The hand edit survives the next save, beside the file.
        var kept = Assert.Single(folder.Files(ControlsFile.FileName + ".kept-"));
        Assert.Equal(text, File.ReadAllText(kept, Encoding.UTF8));
        // A file that is usable in part is copied to a .kept- file, not set aside as corrupt.
        Assert.Empty(folder.Files(ControlsFile.FileName + ".corrupt-"));
    }

    [Fact]
    public void A_tool_cannot_open_the_controls_of_a_folder_a_game_holds()
    {
        // The block closes the store before the next Open, which would otherwise throw as this one
        // does.
        using (var store = PreferenceStore.Open(folder.Path))
            Assert.Throws<PreferencesInUseException>(() => ControlsFile.Open(folder.Path));

        using var file = ControlsFile.Open(folder.Path);
        file.Map.Bind(Key.E, KeyCode.Q);
        Assert.True(file.Save());
        // The hold works in the other direction too: while the controls file is open, the store
        // cannot be opened.
        Assert.Throws<PreferencesInUseException>(() => PreferenceStore.Open(folder.Path, TimeSpan.Zero));
        // In the file the action comes first and its key second, so this is action E on key Q.
        Assert.Contains("\"E\": \"Q\"", File.ReadAllText(FilePath), StringComparison.Ordinal);
    }
}
