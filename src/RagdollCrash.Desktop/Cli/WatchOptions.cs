using System.CommandLine;
using System.Globalization;
using RagdollCrash.Engine;
using RagdollCrash.Game.Replay;

namespace RagdollCrash.Desktop;

/// <summary><c>--watch FILE</c>: the window opens on a replay file, over the menu; <c>--watch-at</c> and
/// <c>--watch-speed</c> say where it stands paused and how fast it plays, so a script's screenshot shows a
/// known frame.</summary>
internal static class WatchOptions
{
    public static (Option<FileInfo?> File, Option<string?> At, Option<float?> Speed) Build()
    {
        var file = new Option<FileInfo?>("--watch") { Description = "Open the window on a replay file (a recording, such as lastrun.rec in the data folder)", HelpName = "FILE" };
        var at = new Option<string?>("--watch-at") { Description = "With --watch: stand paused this many seconds after the launch, or at the first bone break ('break')", HelpName = "SECONDS|break" };
        at.Validators.Add(r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            if (token != ReplayWatch.FirstBreak && !(double.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && s <= 3600))
                r.AddError($"--watch-at needs seconds after the launch (0 to 3600) or '{ReplayWatch.FirstBreak}', not '{token}'.");
        });
        var speed = new Option<float?>("--watch-speed") { Description = "With --watch: the replay's speed, one of 0.1, 0.25, 0.5, 1, 2", HelpName = "X" };
        speed.CustomParser = r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            if (float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && Array.IndexOf(ReplayPlayer.Speeds, v) >= 0) return v;
            r.AddError($"--watch-speed must be one of 0.1, 0.25, 0.5, 1, 2, not '{token}'.");
            return null;
        };
        return (file, at, speed);
    }

    public static ReplayWatch? Request(FileInfo? file, string? at, float? speed, bool screenshot) =>
        file is null ? null : new ReplayWatch(file.FullName) { At = at, Speed = speed, Wait = screenshot };

    /// <summary>Hands the window's host the replay to open on its first scene.</summary>
    public static GameHost Attach(GameHost host, ReplayWatch? watch)
    {
        if (watch is not null) host.AddService(watch);
        return host;
    }
}
