/*
 * Drives the `settings` command in this process against a temporary folder and checks each outcome
 * from three sides: the exit code, the text printed, and the files left on disk. Run does the
 * calling, Printed parses the JSON, and SettingsFile and Controls read the folder back the way the
 * game does. Settings and controls live in separate files, so several tests also check that
 * changing one leaves the other absent. Tests of one xUnit collection do not run side by side,
 * which matters here because one of them changes an environment variable of the whole process.
 */
using System.Text.Json;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Game.Settings;
using RagdollCrash.Tests.Isolation;

namespace RagdollCrash.Tests.Desktop;

/// <summary><c>ragdollcrash settings</c> (print, set, reset) on real data folders, and the user's
/// configuration file under the command line.</summary>
[Collection(ProcessWide.Name)]
public sealed class SettingsCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every case, theory rows included, so each case starts with
    /// an empty folder of its own.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-settings-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted just now must not fail a test that has already had its
        // verdict, so an IOException is swallowed.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The outcome comes back as a tuple so that code, output and error can be compared in a single
    /// Assert.Equal, as in (0, "camera.shake 40\n", "").
    /// </summary>
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = InProcessProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The document is not disposed, because the returned element reads from it and would throw
    /// once it was gone. Parsing also fails on any text around the JSON, so a stray line on
    /// standard output breaks the test.
    /// </summary>
    static JsonElement Printed(string output) => JsonDocument.Parse(output).RootElement;

    [Fact]
    public void Settings_print_as_grouped_json_a_set_changes_one_and_reset_puts_the_defaults_back()
    {
        // Nothing has been written yet, so the 100 read here is the default.
        var fresh = Run("settings", "--data-dir", dir);
        Assert.Equal(0, fresh.Code);
        Assert.Equal(100, Printed(fresh.Out).GetProperty("camera").GetProperty("shake").GetInt32());

        // The whole tuple is compared, so a set that succeeds but also writes to standard error
        // fails.
        Assert.Equal((0, "camera.shake 40\n", ""), Run("settings", "set", "camera.shake", "40", "--data-dir", dir));
        // The value is typed in capitals and printed below as "fullscreen": the letter case of the
        // input does not survive into the settings.
        Assert.Equal(0, Run("settings", "set", "display.mode", "FULLSCREEN", "--data-dir", dir).Code);
        Assert.Equal(0, Run("settings", "set", "comfort.slowMotion", "off", "--data-dir", dir).Code);
        var printed = Printed(Run("settings", "--data-dir", dir).Out);
        Assert.Equal(40, printed.GetProperty("camera").GetProperty("shake").GetInt32());
        Assert.Equal("fullscreen", printed.GetProperty("display").GetProperty("mode").GetString());
        Assert.False(printed.GetProperty("comfort").GetProperty("slowMotion").GetBoolean());
        // What the game reads is what was set.
        Assert.Equal(40, SettingsFile.Load(dir).Settings.Camera.Shake);

        // Three settings differ from their defaults by now, and the comparison covers the whole
        // settings object, so a reset that missed one of them would fail.
        var reset = Run("settings", "reset", "--data-dir", dir);
        Assert.Equal(0, reset.Code);
        Assert.Equal(PlayerSettings.Defaults, SettingsFile.Load(dir).Settings);
    }

    /// <summary>
    /// Each row gives the start of the message, not all of it: the lists of settings and actions go
    /// on after the comma. 101 lies one above the range of camera.shake, and the last two rows
    /// check Esc from both sides, as a key for another action and as the action to be moved.
    /// </summary>
    [Theory]
    [InlineData("camera.wobble", "3", "there is no setting 'camera.wobble': the settings are display.mode,")]
    [InlineData("camera.shake", "101", "camera.shake takes a whole number from 0 to 100, not '101'")]
    [InlineData("display.multisampling", "8x", "display.multisampling takes one of off, 4x, not '8x'")]
    [InlineData("comfort.biggerText", "maybe", "comfort.biggerText takes on or off, not 'maybe'")]
    [InlineData("controls.Jump", "X", "there is no action 'Jump': the actions are Enter, Escape, Space,")]
    [InlineData("controls.Space", "Hyper", "controls.Space takes a key, such as X")]
    [InlineData("controls.Space", "None", "controls.Space takes a key, such as X")]
    [InlineData("controls.Space", "Esc", "controls.Space cannot take Esc: Esc always goes back")]
    [InlineData("controls.Escape", "Q", "controls.Escape cannot take Q: Esc always goes back")]
    public void A_wrong_name_or_value_is_refused_in_one_line_and_nothing_is_written(string name, string value, string expected)
    {
        // Controls of the player's own, which a refusal leaves as they were.
        Assert.Equal(0, Run("settings", "set", "controls.Space", "X", "--data-dir", dir).Code);
        var controls = File.ReadAllText(ControlsPath);

        // The refused command runs against a folder that already has a controls file, so both
        // harms can be seen: a file created and a file changed.
        var (code, output, error) = Run("settings", "set", name, value, "--data-dir", dir);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Empty pieces are dropped before counting, so the final newline does not count as a
        // second line.
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("ragdollcrash: " + expected, line);
        // The accepted set of controls.Space above wrote only the controls file, so a settings
        // file found here could only come from the refused command.
        Assert.False(File.Exists(SettingsFile.PathIn(dir)));
        Assert.Equal(controls, File.ReadAllText(ControlsPath));
    }

    [Theory]
    [InlineData("camera.shake", "20")]
    [InlineData("controls.Space", "X")]
    public void A_set_waits_for_the_game_that_holds_the_folder_and_writes_once_it_has_let_go(string name, string value)
    {
        // Opening the store on the test's own thread plays the part of the running game: the
        // folder is held until Dispose.
        var game = RagdollCrash.Engine.Prefs.PreferenceStore.Open(dir);
        (int Code, string Out, string Err) set = default;
        // The command blocks while the folder is held, so it needs a thread of its own. Its result
        // goes into the captured variable, which is read only after Join, when the thread has
        // finished writing it.
        var cli = new Thread(() => set = Run("settings", "set", name, value, "--data-dir", dir));
        cli.Start();
        // Still waiting while the game plays on: the command says so in the folder's log before it waits.
        string log = Path.Combine(dir, "ragdollcrash.log");
        // The wait ends on the log line or as soon as the command's thread ends, so a command that
        // does not wait fails at the next assertion at once instead of after 30 seconds.
        Assert.True(SpinWait.SpinUntil(() => ReadShared(log).Contains("is in use by another copy of the game; waiting", StringComparison.Ordinal) || !cli.IsAlive, TimeSpan.FromSeconds(30)));
        Assert.True(cli.IsAlive);
        // The command is still waiting, so neither file may exist yet, whichever of the two the
        // row is about.
        Assert.False(File.Exists(SettingsFile.PathIn(dir)));
        Assert.False(File.Exists(ControlsPath));
        // The release must come before Join; the other way round, this thread would wait for a
        // command that is itself waiting for this store.
        game.Dispose();
        cli.Join();

        Assert.Equal((0, $"{name} {value}\n"), (set.Code, set.Out));
        // The two rows land in different files, so each is read back through its own loader.
        if (name == "camera.shake") Assert.Equal(20, SettingsFile.Load(dir).Settings.Camera.Shake);
        else Assert.Equal(KeyCode.X, Controls().KeyOf(Key.Space));
    }

    string ControlsPath => Path.Combine(dir, ControlsFile.FileName);

    // The log while its writer still holds it open.
    static string ReadShared(string path)
    {
        // A log that does not exist yet also raises an IOException. It then reads as empty text,
        // and the polling caller simply tries again.
        try
        {
            // Sharing has to allow writing, or the open would be refused while the writer has the
            // log open.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    /// <summary>The controls as the game reads them from the folder.</summary>
    ControlMap Controls()
    {
        // The file is closed again before the map is returned, so no controls file stays open when
        // the next command runs.
        using var file = ControlsFile.Open(dir);
        return file.Map;
    }

    static JsonElement Control(JsonElement printed, string action) => printed.GetProperty("controls").GetProperty(action);

    [Fact]
    public void The_controls_print_with_the_settings_a_set_remaps_a_key_and_says_the_swap_and_reset_puts_them_back()
    {
        var fresh = Printed(Run("settings", "--data-dir", dir).Out);
        // Sequences are compared in order, so the print must list the actions in the order of
        // ControlMap.Actions, with none missing or added.
        Assert.Equal(ControlMap.Actions.Select(a => a.ToString()), fresh.GetProperty("controls").EnumerateObject().Select(p => p.Name));
        Assert.Equal(("Space", "X"), (Control(fresh, "Space").GetProperty("key").GetString(), Control(fresh, "Space").GetProperty("button").GetString()));
        Assert.Equal(("Left", "D-pad left"), (Control(fresh, "Left").GetProperty("key").GetString(), Control(fresh, "Left").GetProperty("button").GetString()));
        // An action without a button is printed with an explicit null; if the property were left
        // out, GetProperty would throw.
        Assert.Equal(JsonValueKind.Null, Control(fresh, "F12").GetProperty("button").ValueKind);
        // Printing alone must not create the file.
        Assert.False(File.Exists(ControlsPath));

        // A key by the name the print shows, in any case; one another action has is swapped, and said.
        Assert.Equal((0, "controls.Space Left Shift\n", ""), Run("settings", "set", "controls.space", "left shift", "--data-dir", dir));
        // R was still the key of the action R, so giving it to Enter hands Enter's old key to R.
        // Left Shift belonged to no action, which is why the set before this one reports no swap.
        Assert.Equal((0, "controls.Enter R (swapped: controls.R is now Enter)\n", ""), Run("settings", "set", "controls.Enter", "R", "--data-dir", dir));
        // Space is checked again after the second command, to show that each set builds on the
        // saved map and does not start over from the defaults.
        var map = Controls();
        Assert.Equal((KeyCode.LeftShift, KeyCode.R, KeyCode.Enter), (map.KeyOf(Key.Space), map.KeyOf(Key.Enter), map.KeyOf(Key.R)));
        Assert.Equal("Enter", Control(Printed(Run("settings", "--data-dir", dir).Out), "R").GetProperty("key").GetString());
        // The settings file is not touched by a remapping.
        Assert.False(File.Exists(SettingsFile.PathIn(dir)));

        // A changed setting joins the changed controls, so the one reset below has both files to
        // undo.
        Assert.Equal(0, Run("settings", "set", "camera.shake", "10", "--data-dir", dir).Code);
        Assert.Equal(0, Run("settings", "reset", "--data-dir", dir).Code);
        Assert.True(Controls().IsDefault);
        Assert.Equal(PlayerSettings.Defaults, SettingsFile.Load(dir).Settings);
    }

    [Fact]
    public void A_controls_file_that_cannot_be_used_prints_as_the_defaults_and_is_left_where_it_is()
    {
        File.WriteAllText(ControlsPath, "{ not json");
        // The complaint goes to standard error and the exit code stays 0, so standard output can
        // still be parsed as JSON.
        var (code, output, error) = Run("settings", "--data-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("controls.json cannot be used", error);
        Assert.Equal("Enter", Control(Printed(output), "Enter").GetProperty("key").GetString());
        Assert.Equal("{ not json", File.ReadAllText(ControlsPath));
    }

    [Fact]
    public void The_users_configuration_chooses_the_data_folder_and_the_command_line_goes_over_it()
    {
        // The folders a and b are not created here; the set further down has to make the first one
        // itself.
        string config = Path.Combine(dir, "config"), fromConfig = Path.Combine(dir, "a"), fromOption = Path.Combine(dir, "b");
        Directory.CreateDirectory(Path.Combine(config, "ragdollcrash"));
        // The configuration also holds a server value that is no address, and the settings
        // commands are expected to succeed all the same.
        File.WriteAllText(Path.Combine(config, "ragdollcrash", "config.json"), JsonSerializer.Serialize(new Dictionary<string, object> { ["dataDir"] = fromConfig, ["server"] = "not an address" }));
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block even when an assertion throws. If it was unset, before is null, and setting null
        // removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        try
        {
            // No --data-dir is given, so the folder can only come from the configuration file.
            var set = Run("settings", "set", "sound.music", "30");
            Assert.Equal(0, set.Code);
            Assert.Equal(30, SettingsFile.Load(fromConfig).Settings.Sound.Music);
            Assert.Equal(30, Printed(Run("settings").Out).GetProperty("sound").GetProperty("music").GetInt32());

            // The option wins over the configuration: the configured folder now holds 30, while
            // this one shows the default 100 and gets no file from being printed.
            var over = Run("settings", "--data-dir", fromOption);
            Assert.Equal(100, Printed(over.Out).GetProperty("sound").GetProperty("music").GetInt32());
            Assert.False(File.Exists(SettingsFile.PathIn(fromOption)));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
        }
    }
}
