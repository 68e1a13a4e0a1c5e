/*
 * Loads a recording, checks that it can be played as it was recorded, then either makes a clip of
 * it or plays it to the end without a window and reports the final state. Build turns the options
 * into an optional ClipRequest, and Run does the rest in order: level file, recording, refusals,
 * then clip or replay. Input that is refused on the way ends the command before a game host is
 * created.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Desktop;

/// <summary><c>replay</c>: plays a recorded session headless and prints where it ended.</summary>
internal static class ReplayCommand
{
    /// <summary>
    /// Turns the record's property names into the JSON keys, for example GameSeconds into
    /// gameSeconds.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>
    /// The end state of a replay, and also the shape of the JSON, so renaming a property changes
    /// the output that scripts read. The text form leaves out Fingerprint.
    /// </summary>
    internal sealed record Report(long Frames, double GameSeconds, string Scene, int Score, int Total, int Balance, string BodyHash, string Fingerprint);

    public static Command Build(TextWriter stdout, TextWriter stderr)
    {
        var file = new Argument<FileInfo>("FILE") { Description = "A recording made with --record" };
        var json = new Option<bool>("--json") { Description = "Print one JSON object" };
        var (gif, png, from, to, speed) = ClipCommand.Options();
        var level = new Option<FileInfo?>("--level") { Description = "The level file a run on a player's level was played on (default: the data folder's levels)", HelpName = "FILE" };
        var dataDir = App.DataDirOption();
        var command = new Command("replay", "Play a recorded session again, headless, and print where it ended; or write a clip of it (--gif, --png)") { file, json, gif, png, from, to, speed, level, dataDir };
        command.SetAction(p =>
        {
            // Only an output file asks for a clip: with neither --gif nor --png the request is
            // null, and the span and speed options have no effect.
            var clip = p.GetValue(gif) is null && p.GetValue(png) is null ? null
                : new ClipRequest(p.GetValue(gif)?.FullName, p.GetValue(png)?.FullName, p.GetValue(from), p.GetValue(to), p.GetValue(speed));
            return Run(p.GetValue(file)!.FullName, p.GetValue(json), stdout, stderr, clip, p.GetValue(level), p.GetValue(dataDir));
        });
        return command;
    }

    static int Run(string path, bool json, TextWriter stdout, TextWriter stderr, ClipRequest? clip, FileInfo? levelFile, string? dataDir)
    {
        // Without --level, given stays null. Below, a given level is used only if its hash is the
        // one the recording asks for; otherwise the data folder's levels are searched for that
        // hash, so a --level file that does not match is passed over rather than refused here.
        if (App.ReadLevel(levelFile, stderr, out var given) is { } refused) return refused;
        InputRecording recording;
        try { recording = InputRecording.Load(path); }
        catch (RecordingFormatException e)
        {
            stderr.WriteLine($"ragdollcrash: {e.Message}");
            return App.BadArguments;
        }
        // A session it cannot play as it was played is refused by name: a replay that ended elsewhere
        // would report other figures as the session's own.
        // A run on a player's level plays on that level, found by its hash, or not at all.
        var level = RecordingSetup.LevelOf(recording, hash => given?.Hash == hash ? given : recording.Level is null ? null : new RagdollCrash.Game.Level.LevelLibrary(DataFolder.Resolve(dataDir)).Find(hash), out var missing);
        // A problem with the recording itself is reported ahead of a missing level, and either one
        // also stops a clip.
        if ((RecordingSetup.Problem(recording) ?? missing) is { } problem)
        {
            stderr.WriteLine($"ragdollcrash: {path}: {problem}");
            return App.BadArguments;
        }
        if (clip is not null) return ClipCommand.Run(recording, clip, stdout, stderr, level);
        // The recorded calendar, web answers and starting progress stand in for the machine's clock, the
        // network and the saves.
        var host = RagdollGame.CreateHost(RecordingSetup.ReplayOptions(recording, level));
        var session = new SessionSummary();
        // Playback can stop early, when the game has no scene left or has asked to quit. The
        // session summary is updated after each frame, which is how it comes to hold the last
        // total read below.
        recording.PlayInto(host, () => host.CurrentScene is null || host.QuitRequested, () => session.AfterFrame(host));
        // Taken after playback, so these are final values. The balance comes from a static member,
        // not from the host, and a game that ended without a scene reports an empty scene name.
        var report = new Report(
            host.Clock.frameCount, host.Clock.time, host.CurrentScene?.Name ?? "",
            SessionSummary.CurrentScore(host), session.LastTotal, CoinManager.coin, SessionSummary.Bodies(host), RunFingerprint.Full(host.CurrentScene));
        if (json) stdout.WriteLine(JsonSerializer.Serialize(report, Json));
        else
        {
            // Keeps the decimal point the same on every machine: 12.5 game seconds print as 12.50.
            var c = CultureInfo.InvariantCulture;
            stdout.WriteLine(string.Format(c, "frames        {0} ({1:0.00} game s), ended in {2}", report.Frames, report.GameSeconds, report.Scene));
            stdout.WriteLine(string.Format(c, "score         {0} (last total {1}), balance {2}", report.Score, report.Total, report.Balance));
            stdout.WriteLine(string.Format(c, "bodies        {0} ({1} bodies)", report.BodyHash, SessionSummary.BodyCount(host)));
        }
        return 0;
    }
}
