using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using RagdollCrash.Desktop.Window;
using RagdollCrash.Game;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop;

/// <summary>
/// The command line: with no command it opens the window and plays; <c>simulate</c> plays one launch
/// headless and prints its figures. Bad arguments print a message and exit with code 2.
/// </summary>
internal static class App
{
    public const int BadArguments = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var root = BuildCommands(stdout, stderr);
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) stderr.WriteLine($"ragdollcrash: {error.Message}");
            stderr.WriteLine("Try 'ragdollcrash --help'.");
            return BadArguments;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    static RootCommand BuildCommands(TextWriter stdout, TextWriter stderr)
    {
        var dataDir = DataDirOption();
        var verbose = VerboseOption();
        var seed = new Option<int>("--seed") { Description = "Random seed of the game", DefaultValueFactory = _ => 1 };
        var map = new Option<int>("--map") { Description = "Number of the map to play", DefaultValueFactory = _ => 0 };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Play without input, save the last frame as a PNG to this file and quit", HelpName = "FILE" };
        var frames = new Option<int>("--frames") { Description = "Frames to play before the screenshot", DefaultValueFactory = _ => 90, HelpName = "N" };
        var launch = new Option<float?>("--launch") { Description = "With --screenshot: launch with this power ratio (0..1) after 20 frames", HelpName = "RATIO" };
        var size = new Option<string>("--size") { Description = "Window size in pixels, WIDTHxHEIGHT", DefaultValueFactory = _ => "1280x720", HelpName = "WxH" };
        size.Validators.Add(r =>
        {
            if (ParseSize(r.GetValueOrDefault<string>()) is null) r.AddError("--size needs WIDTHxHEIGHT, each between 320 and 7680, like 1280x720.");
        });
        var record = new Option<FileInfo?>("--record") { Description = "Record the input of this session into FILE (play it back with 'replay FILE')", HelpName = "FILE" };
        var scene = new Option<string>("--scene") { Description = "The scene to open: start (the menu) or game", DefaultValueFactory = _ => "start", HelpName = "NAME" };
        scene.AcceptOnlyFromAmong("start", "game");
        var vehicle = VehicleOptions.Vehicle();
        var pose = new Option<int>("--pose") { Description = "With --launch: the start pose to launch from", DefaultValueFactory = _ => 0, HelpName = "P" };
        map.CustomParser = r =>
        {
            int n = ParseWhole(r, "--map", 0);
            var known = RagdollCrash.Game.Level.MapLoader.LoadAll();
            if (n >= 0 && !known.Any(m => m.number == n))
                r.AddError($"There is no map {n}: the maps are {string.Join(", ", known.Select(m => m.number))}.");
            return n;
        };
        frames.CustomParser = r => ParseWhole(r, "--frames", 1);
        seed.CustomParser = r => ParseWhole(r, "--seed", int.MinValue);

        var root = new RootCommand("RagdollCrash: launch a ragdoll into a level full of hazards and score the crash.")
        {
            dataDir, verbose, seed, map, screenshot, frames, launch, pose, scene, size, record, vehicle,
        };
        root.SetAction(p => PlayWindow(
            p.GetValue(dataDir), p.GetValue(verbose), p.GetValue(seed), p.GetValue(map), p.GetValue(screenshot)?.FullName, p.GetValue(frames), p.GetValue(launch), p.GetValue(pose), p.GetValue(scene) == "game" ? GameScenes.Game : GameScenes.Start, ParseSize(p.GetValue(size)) ?? (1280, 720), p.GetValue(record)?.FullName, stdout, stderr, p.GetValue(vehicle)));
        root.Add(SimulateCommand.Build(stdout, stderr));
        root.Add(ReplayCommand.Build(stdout, stderr));
        root.Add(PrefsWriterCommand.Build(stdout, stderr));
        return root;
    }

    /// <summary>A whole number of at least <paramref name="min"/>; anything else is reported as a parse error.</summary>
    internal static int ParseWhole(ArgumentResult r, string name, int min)
    {
        var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (!int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            r.AddError($"{name} needs a whole number, not '{token}'.");
            return 0;
        }
        if (value < min) r.AddError($"{name} must be {min} or more.");
        return value;
    }

    internal static (int W, int H)? ParseSize(string? text)
    {
        var parts = (text ?? "").Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320)
            return (w, h);
        return null;
    }

    internal static Option<string?> DataDirOption() =>
        new("--data-dir") { Description = "Folder of saved progress and the log (default: the user's data folder)", HelpName = "DIR" };

    internal static Option<bool> VerboseOption() =>
        new("--verbose") { Description = "Log to the console too" };

    static int PlayWindow(string? dataDirOption, bool verbose, int seed, int map, string? screenshot, int frames, float? launch, int pose, string firstScene, (int W, int H) size, string? record, TextWriter stdout, TextWriter stderr, string? vehicle = null)
    {
        var dataDir = DataFolder.Resolve(dataDirOption);
        // A scripted launch needs the game scene at once.
        string opening = launch is null ? firstScene : GameScenes.Game;
        if (Cli.Logging.TryStart(dataDir, verbose, stderr) is not { } log) return 1;
        using (log)
        {
            Debug.Log($"start: seed {seed}, map {map}, data {dataDir}{(screenshot is null ? "" : $", screenshot after {frames} frames to {screenshot}")}");
            try
            {
                var window = new GameWindow(
                    new WindowOptions
                    {
                        DataDir = dataDir,
                        ScreenshotPath = screenshot,
                        Frames = frames,
                        LaunchRatio = launch,
                        LaunchPose = pose,
                        Width = size.W,
                        Height = size.H,
                        RecordPath = record,
                        Seed = seed,
                        Map = map,
                        FirstScene = opening,
                    },
                    (audio, size) => RagdollGame.CreateHost(new GameOptions { Seed = seed, DataDir = dataDir, Audio = audio, ScreenSize = size, Map = map, FirstScene = opening, Vehicle = vehicle == RagdollCrash.Game.Content.GameSceneBuilder.NoVehicle ? null : vehicle }));
                int code = window.Run();
                if (screenshot is not null)
                {
                    stdout.WriteLine($"frame CPU time p99 {window.Times.Percentile(99):0.00} ms (p50 {window.Times.Percentile(50):0.00} ms, {window.Times.Count} frames)");
                    if (code == 0) stdout.WriteLine($"screenshot {screenshot}");
                }
                Debug.Log($"exit: code {code}");
                return code;
            }
            catch (Exception e)
            {
                Debug.LogError($"crash: {e}");
                stderr.WriteLine($"ragdollcrash: {e.Message} (details in {log.FilePath})");
                return 1;
            }
        }
    }
}
