/*
 * Reads a level file, signs in with the backend and publishes the level, printing the hash it gets
 * back. The steps run in order and each failure returns at once, so nothing is sent for a file the
 * reader refuses. A missing server counts as bad arguments; preferences in use, a failed sign-in
 * or a failed publish return 1.
 */
using System.CommandLine;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Online;

namespace RagdollCrash.Desktop;

/// <summary><c>publish FILE</c>: a level file shared through the backend with the player's account of
/// the data folder (registered first when it has none). Prints the level's hash.</summary>
internal static class PublishCommand
{
    public static Command Build(TextWriter stdout, TextWriter stderr, Cli.UserConfig? config = null)
    {
        var file = new Argument<FileInfo>("FILE") { Description = "The level file (a map file of your own)" };
        var dataDir = App.DataDirOption();
        var server = App.ServerOption();
        var cmd = new Command("publish", "Share a level file through the game's backend and print its hash") { file, dataDir, server };
        cmd.SetAction(p => Run(p.GetValue(file)!, p.GetValue(dataDir) ?? config?.DataDir, p.GetValue(server) ?? config?.Server, stdout, stderr));
        return cmd;
    }

    static int Run(FileInfo file, string? dataDirOption, string? serverOption, TextWriter stdout, TextWriter stderr)
    {
        // The game's reader first: a file it refuses is not sent.
        if (App.ReadLevel(file, stderr, out var level) is { } refused) return refused;
        // Settled before the preferences are opened, so a launch with no server never touches the
        // player's data.
        string server = OnlineServices.EffectiveServer(serverOption);
        if (string.IsNullOrEmpty(server))
        {
            stderr.WriteLine("ragdollcrash: no backend to publish to: give --server URL");
            return App.BadArguments;
        }
        PreferenceStore prefs;
        try { prefs = PreferenceStore.Open(DataFolder.Resolve(dataDirOption)); }
        catch (PreferencesInUseException e)
        {
            stderr.WriteLine($"ragdollcrash: {e.Message}");
            return 1;
        }
        // The store must stay open during the sign-in, which is handed it. Disposal runs in
        // reverse: the share first, then the preferences.
        using (prefs)
        using (var share = new LevelShare(server))
        {
            // The command's action is synchronous, so it blocks here until the answer arrives. A
            // null Value marks failure, with the reason in Error.
            var token = share.TokenAsync(prefs).GetAwaiter().GetResult();
            if (token.Value is null)
            {
                stderr.WriteLine($"ragdollcrash: cannot sign in with the backend: {token.Error}");
                return 1;
            }
            // The level cannot be null here: FILE is required, and ReadLevel did not refuse it.
            var published = share.PublishAsync(level!, token.Value).GetAwaiter().GetResult();
            if (published.Value is null)
            {
                stderr.WriteLine($"ragdollcrash: {published.Error}");
                return 1;
            }
            stdout.WriteLine($"published {level!.Map.name}: {published.Value}");
            return 0;
        }
    }
}
