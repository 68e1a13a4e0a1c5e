using System.CommandLine;
using System.Text.Json;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using RagdollCrash.Game.Settings;

namespace RagdollCrash.Desktop;

/// <summary>
/// <c>settings</c> prints the player's settings as JSON, group by group, the controls (controls.json)
/// last; <c>settings set NAME VALUE</c> changes one, and <c>settings set controls.ACTION KEY</c> puts an
/// action on a key (a name or a value it does not take is refused in one line, exit code 2);
/// <c>settings reset</c> puts the default settings and controls back. Changes are made under the data folder's lock, as the
/// game makes them, so they wait for a game that holds the folder (up to 10 s) rather than be lost to it.
/// </summary>
internal static class SettingsCommand
{
    public static Command Build(TextWriter stdout, TextWriter stderr, Cli.UserConfig config)
    {
        var dataDir = App.DataDirOption();
        var cmd = new Command("settings", "Print the settings as JSON; 'set NAME VALUE' changes one, 'reset' puts the defaults back") { dataDir };
        cmd.SetAction(p =>
        {
            var folder = DataFolder.Resolve(p.GetValue(dataDir) ?? config.DataDir);
            var settings = SettingsFile.Peek(folder, out var problem);
            // Only looked at: the game sets such a file aside when it next starts, or a change here does.
            if (problem is not null) stderr.WriteLine($"ragdollcrash: {SettingsFile.PathIn(folder)} cannot be used ({problem}); these are the defaults");
            var controls = ControlsFile.Peek(folder, out var unusable);
            if (unusable is not null) stderr.WriteLine($"ragdollcrash: {Path.Combine(folder, ControlsFile.FileName)} cannot be used ({unusable}); these are the default controls");
            stdout.WriteLine(WithControls(SettingsFile.ToJson(SettingsFile.Contents.Defaults with { Settings = settings }), controls));
            return 0;
        });

        var name = new Argument<string>("NAME") { Description = "The setting, as the JSON names it: group.key, such as camera.shake, or controls.ACTION, such as controls.Space" };
        var value = new Argument<string>("VALUE") { Description = "Its new value, such as 50, on, off or fullscreen; for a control, a key such as X or \"Left Shift\"" };
        var set = new Command("set", "Change one setting") { name, value, dataDir };
        set.SetAction(p => Set(DataFolder.Resolve(p.GetValue(dataDir) ?? config.DataDir), p.GetValue(name)!, p.GetValue(value)!, stdout, stderr));
        cmd.Add(set);

        var reset = new Command("reset", "Put every setting back to its default") { dataDir };
        reset.SetAction(p => Change(DataFolder.Resolve(p.GetValue(dataDir) ?? config.DataDir), stderr, _ => PlayerSettings.Defaults, folder =>
            stdout.WriteLine($"settings: the defaults are back in {SettingsFile.PathIn(folder)} and {Path.Combine(folder, ControlsFile.FileName)}"), controls => ResetControls(controls, stderr)));
        cmd.Add(reset);
        return cmd;
    }

    const string ControlsGroup = "controls";

    /// <summary>The printed settings with the controls after them: each action with its key and button,
    /// by the names a player reads (null for no button).</summary>
    static string WithControls(string settingsJson, ControlMap controls)
    {
        using var settings = JsonDocument.Parse(settingsJson);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var group in settings.RootElement.EnumerateObject()) group.WriteTo(w);
            w.WriteStartObject(ControlsGroup);
            foreach (var (action, key, button) in controls.List())
            {
                w.WriteStartObject(action.ToString());
                w.WriteString("key", ControlNames.Of(key));
                // An action without a button (most keyboard-only ones) has null.
                if (button == PadButton.None) w.WriteNull("button");
                else w.WriteString("button", ControlNames.Of(button));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A key by its name in the printed controls ("Left Shift", "Esc") or in controls.json
    /// ("LeftShift", "Escape"), either case; None when it names no key.</summary>
    static KeyCode KeyNamed(string text) =>
        Enum.GetValues<KeyCode>().FirstOrDefault(k => k != KeyCode.None
            && (string.Equals(k.ToString(), text, StringComparison.OrdinalIgnoreCase) || string.Equals(ControlNames.Of(k), text, StringComparison.OrdinalIgnoreCase)));

    /// <summary><c>set controls.ACTION KEY</c>: remapped as the game's controls list remaps, a key that
    /// another action has swapping the two.</summary>
    static int SetControl(string folder, string actionName, string value, TextWriter stdout, TextWriter stderr)
    {
        var action = ControlMap.Actions.FirstOrDefault(a => string.Equals(a.ToString(), actionName, StringComparison.OrdinalIgnoreCase));
        if (action == Key.None)
        {
            stderr.WriteLine($"ragdollcrash: there is no action '{actionName}': the actions are {string.Join(", ", ControlMap.Actions)}");
            return App.BadArguments;
        }
        if (KeyNamed(value) is var key && key == KeyCode.None)
        {
            stderr.WriteLine($"ragdollcrash: {ControlsGroup}.{action} takes a key, such as X, Space, F3 or \"Left Shift\", not '{value}'");
            return App.BadArguments;
        }
        return Change(folder, stderr, null, _ => { }, controls =>
        {
            var was = controls.Map.KeyOf(action);
            var bound = controls.Map.Bind(action, key);
            if (bound.Outcome == RebindOutcome.Refused)
            {
                stderr.WriteLine($"ragdollcrash: {ControlsGroup}.{action} cannot take {ControlNames.Of(key)}: {bound.Why}");
                return App.BadArguments;
            }
            if (!controls.Save())
            {
                stderr.WriteLine($"ragdollcrash: could not save {controls.FilePath}: {controls.LastSaveError}");
                return 1;
            }
            string swap = bound.Outcome == RebindOutcome.Swapped ? $" (swapped: {ControlsGroup}.{bound.Other} is now {ControlNames.Of(was)})" : "";
            stdout.WriteLine($"{ControlsGroup}.{action} {ControlNames.Of(key)}{swap}");
            return 0;
        });
    }

    static int Set(string folder, string name, string value, TextWriter stdout, TextWriter stderr)
    {
        if (name.StartsWith(ControlsGroup + ".", StringComparison.Ordinal)) return SetControl(folder, name[(ControlsGroup.Length + 1)..], value, stdout, stderr);
        // Refused before the folder is touched.
        if (SettingsCatalogue.Find(name) is not { } entry)
        {
            stderr.WriteLine($"ragdollcrash: there is no setting '{name}': the settings are {string.Join(", ", SettingsCatalogue.All.Select(e => e.Name))}, and {ControlsGroup}.ACTION");
            return App.BadArguments;
        }
        if (entry.FromText(value, PlayerSettings.Defaults) is null)
        {
            stderr.WriteLine($"ragdollcrash: {entry.Name} takes {entry.Expected}, not '{value}'");
            return App.BadArguments;
        }
        return Change(folder, stderr, s => entry.FromText(value, s)!, _ => stdout.WriteLine($"{entry.Name} {entry.Show(entry.FromText(value, PlayerSettings.Defaults)!)}"));
    }

    /// <summary>Puts the default controls back and saves them.</summary>
    static int ResetControls(ControlsFile controls, TextWriter stderr)
    {
        controls.Map.Reset();
        if (controls.Save()) return 0;
        stderr.WriteLine($"ragdollcrash: could not save {controls.FilePath}: {controls.LastSaveError}");
        return 1;
    }

    /// <summary>Reads the folder's settings under its lock, changes them and writes them back (none of
    /// that without <paramref name="change"/>). With <paramref name="controls"/>, the controls file is read
    /// under the same lock and handed to it first; an exit code of its other than 0 stands, and the
    /// settings are then left as they were.</summary>
    static int Change(string folder, TextWriter stderr, Func<PlayerSettings, PlayerSettings>? change, Action<string> done, Func<ControlsFile, int>? controls = null)
    {
        if (Cli.Logging.TryStart(folder, verbose: false, stderr) is not { } log) return 1;
        using (log)
        {
            try
            {
                // The controls file takes the folder's lock itself: one lock, held for both files.
                using var file = controls is null ? null : ControlsFile.Open(folder, PreferenceStore.DefaultLockWait);
                using var held = file is null ? PreferenceStore.HoldFolder(folder) : null;
                if (file is not null && controls!(file) is var code and not 0) return code;
                if (change is not null)
                {
                    var contents = SettingsFile.Load(folder);
                    SettingsFile.Save(folder, contents with { Settings = change(contents.Settings) });
                }
            }
            catch (PreferencesInUseException e)
            {
                stderr.WriteLine($"ragdollcrash: {e.Message}");
                return 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"ragdollcrash: could not save {SettingsFile.PathIn(folder)}: {e.Message}");
                return 1;
            }
            done(folder);
            return 0;
        }
    }
}
