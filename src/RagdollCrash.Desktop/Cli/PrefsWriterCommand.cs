using System.CommandLine;
using System.Globalization;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Desktop;

/// <summary>
/// <c>prefs-writer</c> (hidden): saves a growing counter to the preferences of a data folder until it is
/// killed, printing each number once its save is on disk. The crash-safety test kills it at random
/// moments and checks the file it leaves. It goes on from the counter already saved there.
/// </summary>
internal static class PrefsWriterCommand
{
    public const string CounterKey = "counter";

    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        // Required, with no default: this must never write into a player's real preferences.
        var dataDir = new Option<string>("--data-dir") { Description = "Folder of the preferences to write", Required = true, HelpName = "DIR" };
        dataDir.Validators.Add(App.RefuseEmptyFolder);
        var cmd = new Command("prefs-writer", "Save a growing counter to the preferences until killed") { dataDir };
        cmd.Hidden = true;
        cmd.SetAction(p => Run(p.GetValue(dataDir)!, stdout, stderr));
        return cmd;
    }

    static int Run(string dataDir, TextWriter stdout, TextWriter stderr)
    {
        var folder = Path.GetFullPath(dataDir);
        Cli.Logging log;
        try { log = Cli.Logging.Start(folder, verbose: false); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ragdollcrash: cannot use the data folder {folder}: {e.Message}");
            return 1;
        }
        using (log)
        {
            var store = PreferenceStore.Open(folder);
            for (int n = store.GetInt(CounterKey) + 1; ; n++)
            {
                store.SetInt(CounterKey, n);
                if (!store.TrySave())
                {
                    stderr.WriteLine($"ragdollcrash: could not save {store.FilePath} (details in {log.FilePath})");
                    return 1;
                }
                try
                {
                    stdout.WriteLine(n.ToString(CultureInfo.InvariantCulture));
                    stdout.Flush();
                }
                catch (IOException)
                {
                    return 0; // whoever read the numbers has gone
                }
                if (n == int.MaxValue) return 0;
            }
        }
    }
}
