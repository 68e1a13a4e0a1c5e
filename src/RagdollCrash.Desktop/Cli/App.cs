/*
 * Builds the command tree, turns the parsed options into one call of PlayWindow, and holds the
 * option factories and argument checks shared with other commands. Run parses the arguments and
 * stops at parse errors before an action starts; otherwise the root action reads the level file,
 * if one is given, and plays in the window. PlayWindow starts the log and the start checks beside
 * the window, runs the game, and only then collects both results, because they decide how the
 * window's own outcome is reported. The helpers that take an option or argument result report
 * through AddError instead of throwing, so a refusal reaches Run as a parse error.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using RagdollCrash.Desktop.Window;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop;

/// <summary>
/// The command line: with no command it opens the window and plays; <c>simulate</c> plays one launch
/// headless and prints its figures. Bad arguments print a message and exit with code 2.
/// </summary>
internal static class App
{
    /// <summary>
    /// Exit code for arguments refused by the parser or by a later check such as ReadLevel; a
    /// failure while running gives 1 instead.
    /// </summary>
    public const int BadArguments = 2;

    /// <summary>
    /// Prints every parse error and returns before Invoke, so with one bad option no window opens
    /// and nothing is written by an action. Without errors the exit code is whatever the chosen
    /// command's action returns.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, Diagnostics.StartupTimes? startup = null)
    {
        // Wrapped before the commands are built, because their actions capture this writer;
        // wrapping it later would leave them writing to the bare one.
        stderr = new EscapingWriter(stderr);
        var root = BuildCommands(stdout, stderr, startup, Cli.UserConfig.Load());
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) stderr.WriteLine($"ragdollcrash: {error.Message}");
            stderr.WriteLine("Try 'ragdollcrash --help'.");
            return BadArguments;
        }
        // The writers are handed on so that text the library prints itself, such as the help, goes
        // to the same places as the commands' own output.
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
    }

    /// <summary>
    /// The options come first, then the parsers and validators that look at one option, then the
    /// root validator that compares two, and last the action that reads them. The action calls
    /// PlayWindow only if ReadLevel returns null; otherwise ReadLevel's exit code becomes the
    /// command's.
    /// </summary>
    static RootCommand BuildCommands(TextWriter stdout, TextWriter stderr, Diagnostics.StartupTimes? startup, Cli.UserConfig config)
    {
        var dataDir = DataDirOption();
        var verbose = VerboseOption();
        var seed = new Option<int?>("--seed") { Description = "Random seed of the game (default: a new one each launch, logged)" };
        var map = new Option<int>("--map") { Description = "Number of the map to play", DefaultValueFactory = _ => 0 };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Play without input, save the last frame as a PNG to this file and quit", HelpName = "FILE" };
        var frames = new Option<int>("--frames") { Description = "Frames to play before the screenshot", DefaultValueFactory = _ => 90, HelpName = "N" };
        var launch = new Option<float?>("--launch") { Description = "With --screenshot: launch with this power ratio (0..1) after 20 frames", HelpName = "RATIO" };
        var size = new Option<string>("--size") { Description = "Window size in pixels, WIDTHxHEIGHT (default: as the window was last time, first 1280x720)", HelpName = "WxH" };
        // Only checks the text; the option stays a string and the action parses it again. An
        // absent --size has an implicit result, which the action uses to fall back to the
        // configured size.
        size.Validators.Add(r =>
        {
            if (ParseSize(r.GetValueOrDefault<string>()) is null) r.AddError("--size needs WIDTHxHEIGHT, each between 320 and 7680, like 1280x720.");
        });
        var record = new Option<FileInfo?>("--record") { Description = "Record the input of this session into FILE (play it back with 'replay FILE')", HelpName = "FILE" };
        var scene = new Option<string>("--scene") { Description = "The scene to open: start (the menu), game, controls or levels (the menu's LEVELS panel)", DefaultValueFactory = _ => "start", HelpName = "NAME" };
        // Returns the spelling from the list, not the one typed: "GAME" becomes "game". The action
        // compares with exact lower-case names, so a new scene has to be added both here and
        // there.
        scene.CustomParser = r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            foreach (var known in new[] { "start", "game", "controls", "levels" })
                if (string.Equals(token, known, StringComparison.OrdinalIgnoreCase)) return known;
            r.AddError($"Unknown scene '{token}': the scenes are start, game, controls and levels.");
            return "start";
        };
        var vehicle = VehicleOptions.Vehicle();
        var server = ServerOption();
        var (watch, watchAt, watchSpeed) = WatchOptions.Build();
        var prompts = new Option<string>("--prompts") { Description = "The device the on-screen prompts name until a key or button is pressed: keyboard or gamepad (for screenshots)", DefaultValueFactory = _ => "keyboard", HelpName = "DEVICE" };
        prompts.AcceptOnlyFromAmong("keyboard", "gamepad");
        var pose = new Option<int>("--pose") { Description = "With --launch: the start pose to launch from", DefaultValueFactory = _ => 0, HelpName = "P" };
        map.CustomParser = r =>
        {
            // A negative number has already been reported by ParseWhole, so the lookup below skips
            // it and the user gets one message instead of two.
            int n = ParseWhole(r, "--map", 0);
            var known = RagdollCrash.Game.Level.MapLoader.LoadAll();
            if (n >= 0 && !known.Any(m => m.number == n))
                r.AddError($"There is no map {n}: the maps are {string.Join(", ", known.Select(m => m.number))}.");
            return n;
        };
        frames.CustomParser = r => ParseWhole(r, "--frames", 1);
        // With int.MinValue as the minimum, the range check never fires: any whole number that
        // fits an int is a valid seed, negative ones included.
        seed.CustomParser = r => ParseWhole(r, "--seed", int.MinValue);
        launch.CustomParser = r =>
        {
            var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            // The range is written as a negated "inside" test so that NaN, which float parsing
            // accepts, is refused as well: each comparison with NaN is false. Both 0 and 1 are
            // allowed.
            if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= 0f && v <= 1f))
                r.AddError($"--launch must be a power ratio between 0 and 1, not '{token}'.");
            return v;
        };
        pose.CustomParser = r => ParseWhole(r, "--pose", 0);
        screenshot.Validators.Add(r => RefuseNonFile(r, "--screenshot"));
        record.Validators.Add(r => RefuseNonFile(r, "--record"));

        var root = new RootCommand("RagdollCrash: launch a ragdoll into a level full of hazards and score the crash.")
        {
            dataDir, verbose, seed, map, screenshot, frames, launch, pose, scene, size, record, vehicle,
        };
        root.Add(server);
        root.Add(watch);
        root.Add(watchAt);
        root.Add(watchSpeed);
        root.Add(prompts);
        var level = LevelOption();
        root.Add(level);
        // This check needs --pose and --map together, so it sits on the command and not on either
        // option.
        root.Validators.Add(r =>
        {
            // The poses are the map's own.
            var given = r.GetResult(pose);
            // No tokens means that --pose was left at its default. Text that is no number, or a
            // negative one, was reported by the option's own parser, so this returns without a
            // second message.
            if (given is null || given.Tokens.Count == 0
                || !int.TryParse(given.Tokens[^1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p) || p < 0) return;
            int number = r.GetValue(map);
            var data = RagdollCrash.Game.Level.MapLoader.LoadAll().FirstOrDefault(m => m.number == number);
            // Poses count from 0, so a map with 3 poses accepts 0 to 2 and refuses 3. An unknown
            // map gives null data here and was already reported by the parser of --map.
            if (data is not null && p >= data.poses.Count)
                r.AddError($"--pose must be between 0 and {data.poses.Count - 1}: map {number} has {data.poses.Count} poses.");
        });
        // The user's configuration goes under the command line: an option given wins.
        root.SetAction(p => ReadLevel(p.GetValue(level), stderr, out var played) is { } refused ? refused : PlayWindow(
            p.GetValue(dataDir) ?? config.DataDir, p.GetValue(verbose) || config.Verbose, p.GetValue(seed), p.GetValue(map), p.GetValue(screenshot)?.FullName, p.GetValue(frames), p.GetValue(launch), p.GetValue(pose), p.GetValue(scene) switch { "game" => GameScenes.Game, "controls" => RagdollCrash.Game.Screens.ControlsScreen.SceneName, _ => GameScenes.Start }, p.GetResult(size) is { Implicit: false } ? ParseSize(p.GetValue(size)) : config.Size, p.GetValue(record)?.FullName, stdout, stderr, p.GetValue(vehicle), p.GetValue(server) ?? config.Server, startup,
            WatchOptions.Request(p.GetValue(watch), p.GetValue(watchAt), p.GetValue(watchSpeed), p.GetValue(screenshot) is not null), config,
            p.GetValue(prompts) == "gamepad" ? RagdollCrash.Engine.Input.Controls.InputDevice.Gamepad : RagdollCrash.Engine.Input.Controls.InputDevice.Keyboard,
            level: played, openLevels: p.GetValue(scene) == "levels"));
        // The commands below receive the wrapped error writer, and those that take the
        // configuration share the one object loaded in Run.
        root.Add(SimulateCommand.Build(stdout, stderr, config));
        root.Add(ReplayCommand.Build(stdout, stderr));
        root.Add(HistoryCommand.Build(stdout, stderr, config));
        root.Add(PrefsWriterCommand.Build(stdout, stderr));
        root.Add(SettingsCommand.Build(stdout, stderr, config));
        root.Add(EditCommand.Build(stdout, stderr, startup, config));
        root.Add(PublishCommand.Build(stdout, stderr, config));
        root.Add(SweepCommand.Build(stdout, stderr));
        return root;
    }

    /// <summary>A whole number of at least <paramref name="min"/>; anything else is reported as a parse error.</summary>
    internal static int ParseWhole(ArgumentResult r, string name, int min)
    {
        // The last token is the one read. With none the text is empty, which fails the parse below
        // and is reported like any other non-number.
        var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (!int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            r.AddError($"{name} needs a whole number, not '{token}'.");
            return 0;
        }
        // The value is returned even when it is too small: "--frames 0" yields 0 together with the
        // error "--frames must be 1 or more". Callers need not replace it, since the recorded
        // error keeps Run from invoking the action.
        if (value < min) r.AddError($"{name} must be {min} or more.");
        return value;
    }

    /// <summary>
    /// Returns null for anything but two plain numbers within the limits, which are inclusive.
    /// "1280x720" gives (1280, 720); "1280x" fails on its empty second part and "1x2x3" on having
    /// three. NumberStyles.None also refuses signs and spaces, so "+1280x720" is null.
    /// </summary>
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

    /// <summary>
    /// Makes a new option on each call with its check already attached, so a command that adds it
    /// needs no test for an empty folder name of its own.
    /// </summary>
    internal static Option<string?> DataDirOption()
    {
        var option = new Option<string?>("--data-dir") { Description = "Folder of saved progress and the log (default: the user's data folder)", HelpName = "DIR" };
        option.Validators.Add(RefuseEmptyFolder);
        return option;
    }

    /// <summary>An empty name would quietly mean the default folder: the player's real saves.</summary>
    internal static void RefuseEmptyFolder(OptionResult r)
    {
        if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[^1].Value)) r.AddError("--data-dir needs a folder, not an empty name.");
    }

    /// <summary>A file to write must be a plain file: a pipe would block the game, a device swallow it.</summary>
    internal static void RefuseNonFile(OptionResult r, string name)
    {
        // The last token is judged. An empty name is refused first and returns, because
        // Path.GetFullPath below throws on an empty path.
        var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        if (string.IsNullOrWhiteSpace(token))
        {
            r.AddError($"{name} needs a file name.");
            return;
        }
        // NotRegular gives a description of what the path is, which completes the message, or null
        // when there is nothing to object to.
        if (RagdollCrash.Engine.Input.FileKind.NotRegular(Path.GetFullPath(token)) is { } kind)
            r.AddError($"{name}: {token} is {kind}, not a file to write.");
    }

    /// <summary>The backend to connect to, in place of the settings file's address.</summary>
    internal static Option<string?> ServerOption()
    {
        var option = new Option<string?>("--server") { Description = "Address of the game's backend, such as http://127.0.0.1:5080 (default: the settings file's; none: offline)", HelpName = "URL" };
        option.Validators.Add(r =>
        {
            // A missing value becomes an empty string, so it is refused with the same message as a
            // malformed address.
            var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            if (!RagdollCrash.Engine.Web.HttpWebTransport.IsWebAddress(token)) r.AddError($"--server needs an absolute http or https address, not '{token}'.");
        });
        return option;
    }

    internal static Option<FileInfo?> LevelOption() =>
        new("--level") { Description = "Play this level file (a map file of your own) in place of a shipped map", HelpName = "FILE" };

    /// <summary>Reads the level of <c>--level</c>: null when it was read (or none was given), else the
    /// exit code, with the reader's "file: field: why" line on stderr.</summary>
    internal static int? ReadLevel(FileInfo? file, TextWriter stderr, out RagdollCrash.Game.Level.UserLevel? level)
    {
        // Set before the first return, since an out parameter must be assigned on each path. A
        // null result therefore comes with a null level when no file was given, and with the level
        // when one was read.
        level = null;
        if (file is null) return null;
        try
        {
            level = RagdollCrash.Game.Level.UserLevel.ReadFile(file.FullName);
            return null;
        }
        catch (RagdollCrash.Game.Level.MapFormatException e)
        {
            stderr.WriteLine(e.Message);
            return BadArguments;
        }
    }

    internal static Option<bool> VerboseOption() =>
        new("--verbose") { Description = "Log the game's debug lines too, and to the console" };

    /// <summary>
    /// Plays one session and returns its exit code: the window's own, or 1 when the log, the
    /// checks, the window or the recording failed. The seed is settled first, because the log line,
    /// the window and the game all need the same one; a drawn seed is at least 1.
    /// </summary>
    internal static int PlayWindow(string? dataDirOption, bool verbose, int? seedOption, int map, string? screenshot, int frames, float? launch, int pose, string firstScene, (int W, int H)? size, string? record, TextWriter stdout, TextWriter stderr, string? vehicle = null, string? server = null, Diagnostics.StartupTimes? startup = null, RagdollCrash.Game.Replay.ReplayWatch? watch = null, Cli.UserConfig? config = null, RagdollCrash.Engine.Input.Controls.InputDevice prompts = default, string? editFile = null, RagdollCrash.Game.Level.UserLevel? level = null, bool openLevels = false)
    {
        startup?.Step("command line");
        var dataDir = DataFolder.Resolve(dataDirOption);
        // Each launch draws its own missions and bonuses; the log names the seed to play it again.
        int seed = seedOption ?? Random.Shared.Next(1, int.MaxValue);
        // A scripted launch needs the game scene at once.
        string opening = launch is null && level is null ? firstScene : GameScenes.Game;
        // Holds what is needed to repeat the launch. For a drawn seed of 42 it reads "seed 42 (new
        // this launch; --seed 42 plays it again)"; a seed given by the user is printed without the
        // hint. A level file is named by its hash and name in place of the map number.
        string launchLine = $"start: seed {seed}{(seedOption is null ? $" (new this launch; --seed {seed} plays it again)" : "")}, {(level is null ? $"map {map}" : $"level {level.Hash} ({level.Map.name})")}, data {dataDir}{(screenshot is null ? "" : $", screenshot after {frames} frames to {screenshot}")}";
        // The log and the checks beside the window's opening; the window is shown once they have passed.
        // The lines of the game being built meanwhile wait for the log, after the launch's own.
        var pending = Cli.PendingLogger.Install(verbose);
        Debug.LogInformation(launchLine);
        config?.Report(stderr);
        // TryStart receives the pending logger, so lines logged before the log is ready, the
        // launch line among them, can be handed over to it.
        var log = new Beside<Cli.Logging?>("log", () => Cli.Logging.TryStart(dataDir, verbose, stderr, pending));
        var checks = new Beside<Cli.StartChecks>("checks", () => Cli.StartChecks.Run(dataDir, screenshot, record));
        // The window takes the log and the checks as work still running, and a callback that
        // builds the game once the audio and the screen size are known. Seed, map and first scene
        // go to both the window's options and the game's, so a change to one has to be made in the
        // other.
        var window = new GameWindow(
            new WindowOptions
            {
                DataDir = dataDir,
                ScreenshotPath = screenshot,
                Frames = frames,
                LaunchRatio = launch,
                LaunchPose = pose,
                Size = size,
                Log = log,
                Checks = checks,
                Seed = seed,
                Map = map,
                FirstScene = opening,
                Startup = startup,
            },
            (audio, size) => WatchOptions.Attach(RagdollGame.CreateHost(new GameOptions { Seed = seed, DataDir = dataDir, Audio = audio, ScreenSize = size, Shell = new RagdollCrash.Desktop.Window.DesktopShell(), Map = map, Level = level, OpenLevels = openLevels, FirstScene = opening, EditFile = editFile, Vehicle = vehicle == RagdollCrash.Game.Screens.GameSceneBuilder.NoVehicle ? null : vehicle, Server = server, Prompts = prompts }), watch));
        int code;
        Exception? failure = null;
        // An exception is kept, not reported here: the log's result has not been collected yet,
        // and a failed log or check below takes precedence over it.
        try { code = window.Run(); }
        catch (Exception e)
        {
            code = 1;
            failure = e;
        }
        // The window waited for the log and the checks unless it failed first.
        using var opened = log.Result();
        var passed = checks.Result();
        if (opened is null)
        {
            Debug.Logger = null!;
            return 1;
        }
        // Comes before the look at the held exception, so the user reads why the start was refused
        // and not a window error that came along with it.
        if (!passed.Passed)
        {
            Debug.LogError(passed.LogLine!);
            stderr.WriteLine($"ragdollcrash: {passed.Refusal}");
            return 1;
        }
        var recorder = passed.Recorder;
        try
        {
            // The guarded null case must stay ahead of the plain one, which would otherwise take a
            // window that never started for a normal end. Each failure returns 1 from here; only a
            // run without an exception goes on to the reports below.
            switch (failure)
            {
                case null when code == GameWindow.NotStarted:
                    // The display went between the checks and the window.
                    Debug.LogError($"window: {NativeWindowGuards.NoDisplay}");
                    stderr.WriteLine($"ragdollcrash: {NativeWindowGuards.NoDisplay}");
                    return 1;
                case null:
                    break;
                case WindowUnavailableException e:
                    stderr.WriteLine($"ragdollcrash: {e.Message}");
                    return 1;
                case PreferencesInUseException e:
                    Debug.LogError($"start: {e.Message}");
                    stderr.WriteLine($"ragdollcrash: {e.Message}");
                    return 1;
                // The log gets the whole exception with its stack trace, the terminal only its
                // message and the path of the log.
                default:
                    Debug.LogError($"crash: {failure}");
                    stderr.WriteLine($"ragdollcrash: {failure.Message} (details in {opened.FilePath})");
                    return 1;
            }
            if (screenshot is not null)
            {
                stdout.WriteLine($"frame CPU time p99 {window.Times.Percentile(99):0.00} ms (p50 {window.Times.Percentile(50):0.00} ms, {window.Times.Count} frames)");
                // The frame times are printed either way, but the file's path only if no
                // screenshot error is set and the code is 0. The path is escaped by hand because
                // stdout, unlike stderr, has no escaping writer around it.
                if (window.ScreenshotError is { } error) stderr.WriteLine($"ragdollcrash: {error}");
                else if (code == 0) stdout.WriteLine($"screenshot {EscapingWriter.Escape(screenshot)}");
            }
            // A recording that broke off turns a clean exit into 1, so that a script notices; a
            // code that is already non-zero is kept.
            if (recorder?.Failure is { } stopped)
            {
                stderr.WriteLine($"ragdollcrash: the recording {record} stopped after {recorder.Frames} frames: {stopped.Message}");
                if (code == 0) code = 1;
            }
            Debug.LogInformation($"exit: code {code}");
            return code;
        }
        finally
        {
            // Runs for the early returns of the switch too, so the recorder is disposed whether
            // the window failed or play ended normally.
            recorder?.Dispose();
        }
    }

    /// <summary>Why a file cannot be written there, or null; checked before play so that a long run
    /// does not end in a file that cannot be saved. Leaves no file behind that was not there.</summary>
    internal static string? CheckWritable(string path)
    {
        // Tries the real thing: it creates the folder if needed and opens the file for writing.
        // Returning the message lets callers print it and choose their own exit code.
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Must be asked before the open below, which creates a missing file; asked later, it
            // would be true each time and the empty probe file would stay.
            bool existed = File.Exists(path);
            // OpenOrCreate does not truncate, so the content of an existing file survives the
            // probe.
            using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write {path}: {e.Message}";
        }
    }
}
