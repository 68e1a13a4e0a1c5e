using System.CommandLine;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using RagdollCrash.Game.Settings;

namespace RagdollCrash.Desktop;

/// <summary>
/// <c>settings</c> prints the player's settings as JSON, group by group; <c>settings set NAME VALUE</c>
/// changes one (a name or a value it does not take is refused in one line, exit code 2);
/// <c>settings reset</c> puts the defaults back. Changes are made under the data folder's lock, as the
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
            stdout.WriteLine(SettingsFile.ToJson(SettingsFile.Contents.Defaults with { Settings = settings }));
            return 0;
        });

        var name = new Argument<string>("NAME") { Description = "The setting, as the JSON names it: group.key, such as camera.shake" };
        var value = new Argument<string>("VALUE") { Description = "Its new value, such as 50, on, off or fullscreen" };
        var set = new Command("set", "Change one setting") { name, value, dataDir };
        set.SetAction(p => Set(DataFolder.Resolve(p.GetValue(dataDir) ?? config.DataDir), p.GetValue(name)!, p.GetValue(value)!, stdout, stderr));
        cmd.Add(set);

        var reset = new Command("reset", "Put every setting back to its default") { dataDir };
        reset.SetAction(p => Change(DataFolder.Resolve(p.GetValue(dataDir) ?? config.DataDir), stderr, _ => PlayerSettings.Defaults, folder =>
            stdout.WriteLine($"settings: the defaults are back in {SettingsFile.PathIn(folder)}")));
        cmd.Add(reset);
        return cmd;
    }

    static int Set(string folder, string name, string value, TextWriter stdout, TextWriter stderr)
    {
        // Refused before the folder is touched.
        if (SettingsCatalogue.Find(name) is not { } entry)
        {
            stderr.WriteLine($"ragdollcrash: there is no setting '{name}': the settings are {string.Join(", ", SettingsCatalogue.All.Select(e => e.Name))}");
            return App.BadArguments;
        }
        if (entry.FromText(value, PlayerSettings.Defaults) is null)
        {
            stderr.WriteLine($"ragdollcrash: {entry.Name} takes {entry.Expected}, not '{value}'");
            return App.BadArguments;
        }
        return Change(folder, stderr, s => entry.FromText(value, s)!, _ => stdout.WriteLine($"{entry.Name} {entry.Show(entry.FromText(value, PlayerSettings.Defaults)!)}"));
    }

    /// <summary>Reads the folder's settings under its lock, changes them and writes them back.</summary>
    static int Change(string folder, TextWriter stderr, Func<PlayerSettings, PlayerSettings> change, Action<string> done)
    {
        if (Cli.Logging.TryStart(folder, verbose: false, stderr) is not { } log) return 1;
        using (log)
        {
            try
            {
                using var held = PreferenceStore.HoldFolder(folder);
                var contents = SettingsFile.Load(folder);
                SettingsFile.Save(folder, contents with { Settings = change(contents.Settings) });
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
