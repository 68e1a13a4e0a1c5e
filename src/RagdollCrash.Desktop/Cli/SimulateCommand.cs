/*
 * Plays one launch without a window from the command line's options and prints what came of it, as
 * aligned text or as one JSON object. Build turns the arguments into SimulationOptions and refuses
 * malformed numbers while parsing; Run does the rest and returns the exit code. The order in Run
 * matters: the map is checked first, the game is built beside the opening of the log, the launch
 * is played, and the figures are printed before the progress is flushed and its save error read. A
 * result reaches the output through ToReport and the JSON serialiser, or through WriteLines.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop;

/// <summary><c>simulate</c>: one launch played headless, its figures printed as lines or as JSON.</summary>
internal static class SimulateCommand
{
    /// <summary>The JSON shape of a result (field names are part of the command's output).</summary>
    internal sealed record Report(
        int Damage, float AirTime, int Flips, int Bones, string Outcome, double GameSeconds, double PlaySeconds,
        double WallSeconds, long Frames, long PhysicsSteps, string Pose, int Total, int Coins, IReadOnlyList<string> Lines, int Balance, int BestScore,
        double? FirstHitSeconds, string Vehicle, int SeatPose, int VehicleParts, int VehiclePartsTotal, bool RiderOut, int Map)
    {
        /// <summary>
        /// Filled by initialiser, outside the positional list: ToReport sets the hazards, while
        /// Fingerprint stays empty until Run adds it with a "with" copy, because it is taken from
        /// the live scene and not from the result.
        /// </summary>
        public Game.Hazards.HazardCounts Hazards { get; init; } = new();
        /// <summary><see cref="RunFingerprint.Full"/> of the world at the end, to compare builds.</summary>
        public string Fingerprint { get; init; } = "";
    }

    /// <param name="config">The user's configuration: its backend address goes under <c>--server</c>.</param>
    public static Command Build(TextWriter stdout, TextWriter stderr, Cli.UserConfig? config = null)
    {
        var pose = new Option<int>("--pose") { Description = "Start pose (0 is the first)", Required = true, HelpName = "P" };
        var power = new Option<float>("--power") { Description = "Power-bar ratio, 0 to 1", Required = true, HelpName = "R" };
        var seed = new Option<int>("--seed") { Description = "Random seed", DefaultValueFactory = _ => 1, HelpName = "S" };
        var json = new Option<bool>("--json") { Description = "Print one JSON object" };
        var dataDir = App.DataDirOption();
        var verbose = App.VerboseOption();
        var vehicle = VehicleOptions.Vehicle();
        var seatPose = VehicleOptions.SeatPose();
        var map = new Option<int>("--map") { Description = "Number of the map to play", DefaultValueFactory = _ => 0, HelpName = "N" };
        // Whether the number names a map is left to Run, which compares it with the map count.
        map.CustomParser = r => App.ParseWhole(r, "--map", int.MinValue);
        var server = App.ServerOption();
        var wait = new Option<float>("--wait") { Description = "Seconds the rider waits parked before the launch", DefaultValueFactory = _ => 0f, HelpName = "S" };
        wait.CustomParser = r => ParseBetween(r, "--wait", Simulation.MaxWaitSeconds, " seconds");
        pose.CustomParser = r =>
        {
            int v = App.ParseWhole(r, "--pose", int.MinValue);
            // Only the lower bound is known here: -1 is refused while parsing, but an index past
            // the last pose is found by the game and reaches Run as an ArgumentException.
            if (v < 0) r.AddError($"Unknown pose {v}: poses are numbered from 0.");
            return v;
        };
        seed.CustomParser = r => App.ParseWhole(r, "--seed", int.MinValue);
        power.CustomParser = r => ParseBetween(r, "--power", 1f, "");

        var cmd = new Command("simulate", "Play one launch headless and print its figures") { pose, power, seed, json, dataDir, verbose, vehicle, seatPose, map };
        cmd.Add(server);
        cmd.Add(wait);
        var level = App.LevelOption();
        cmd.Add(level);
        cmd.Validators.Add(r => VehicleOptions.CheckSeatPose(r, vehicle, seatPose));
        // An exit code from ReadLevel ends the command before Run is called. Otherwise the level
        // it read goes into the options, and a --server on the command line wins over the
        // configured address.
        cmd.SetAction(p => App.ReadLevel(p.GetValue(level), stderr, out var played) is { } refused ? refused : Run(
            new SimulationOptions { Pose = p.GetValue(pose), Power = p.GetValue(power), Seed = p.GetValue(seed), DataDir = p.GetValue(dataDir), Vehicle = p.GetValue(vehicle), SeatPose = p.GetValue(seatPose), Map = p.GetValue(map), Server = p.GetValue(server) ?? config?.Server, WaitSeconds = p.GetValue(wait), Level = played },
            p.GetValue(json), p.GetValue(verbose), stdout, stderr));
        return cmd;
    }

    /// <summary>A number from 0 to <paramref name="max"/>; anything else (NaN included) is refused by name.</summary>
    static float ParseBetween(System.CommandLine.Parsing.ArgumentResult r, string name, float max, string unit)
    {
        // The last token counts; with none, the empty text fails to parse and is refused like any
        // other bad value.
        var token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // The range test is written as a negated "inside" because NaN compares false with both
        // bounds: "v < 0 || v > max" would let it through. The invariant culture makes 0.5 read
        // the same on every system.
        if (!float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v >= 0f && v <= max))
            r.AddError($"{name} must be between 0 and {max.ToString(CultureInfo.InvariantCulture)}{unit}, not '{token}'.");
        return v;
    }

    /// <summary>
    /// Gives 0 when the launch was played and its progress saved, BadArguments for a map or
    /// argument the game does not take, and 1 when the log cannot open, the data folder is in use
    /// or the save failed.
    /// </summary>
    static int Run(SimulationOptions options, bool json, bool verbose, TextWriter stdout, TextWriter stderr)
    {
        // Refused before the log opens, so that a mistyped number leaves no data folder behind.
        int maps = RagdollCrash.Game.Level.MapLoader.Count;
        if (options.Map < 0 || options.Map >= maps)
        {
            stderr.WriteLine($"ragdollcrash: there is no map {options.Map}: the maps are 0 to {maps - 1}");
            return App.BadArguments;
        }
        // Only the log uses the resolved folder. The options keep DataDir as it was given, because
        // its absence is what keeps the progress in memory.
        var dataDir = DataFolder.Resolve(options.DataDir);
        // The game is built while the log opens; its lines wait for the log, after the launch's own.
        var pending = Cli.PendingLogger.Install(verbose);
        Debug.LogInformation($"simulate: {(options.Level is null ? $"map {options.Map}" : $"level {options.Level.Hash}")}, pose {options.Pose}, power {options.Power.ToString(CultureInfo.InvariantCulture)}, seed {options.Seed}, wait {options.WaitSeconds.ToString(CultureInfo.InvariantCulture)} s");
        var build = new Window.Beside<GameHost>("host build", () => Simulation.CreateHost(options));
        var log = Cli.Logging.TryStart(dataDir, verbose, stderr, pending);
        if (log is null)
        {
            // The game built meanwhile holds the data folder: it is let go of unplayed.
            build.ResultOrDefault()?.Shutdown();
            // No log was opened to take over the waiting lines, so the logger is taken down before
            // leaving.
            Debug.Logger = null!;
            return 1;
        }
        using (log)
        {
            SimulationResult result;
            try
            {
                var host = build.Result();
                // The host was built beside this thread, so this comes before Play drives it from
                // here.
                host.RunOnThisThread();
                // Without --data-dir a simulated run keeps its progress in memory: it never touches the player's saves.
                result = Simulation.Play(host, options);
            }
            catch (ArgumentException e)
            {
                // The game knows its poses; an index past them comes back as an argument error.
                var message = e.ParamName is null ? e.Message : e.Message.Replace($" (Parameter '{e.ParamName}')", "");
                // ArgumentException appends its parameter's name to Message; that ending has been
                // cut off, so the player reads just the sentence.
                stderr.WriteLine($"ragdollcrash: {message}");
                return App.BadArguments;
            }
            catch (PreferencesInUseException e)
            {
                stderr.WriteLine($"ragdollcrash: {e.Message}");
                return 1;
            }
            Debug.LogInformation($"simulate: {result.Outcome}, total {result.Total}, {result.Frames} frames in {result.WallSeconds:0.000} s");
            // The fingerprint is read from the current host's scene, so this has to happen while
            // that scene still stands as the launch left it. The text form carries no fingerprint.
            if (json) stdout.WriteLine(JsonSerializer.Serialize(ToReport(result) with { Fingerprint = RunFingerprint.Full(GameHost.Current?.CurrentScene) }, Cli.ReportJsonContext.Default.Report));
            else WriteLines(result, options, stdout);
            // The figures stand, but a balance that is not on disk must not pass for saved.
            GameHost.Current?.Prefs.Flush();
            // The run goes into the history as it would in the window.
            if (GameHost.Current is { } played) Game.History.RunHistory.Of(played)?.Writer.Dispose();
            // Read after Flush, so that a failure of that last write counts too. The figures are
            // already on stdout by now: a script must look at the exit code as well as the JSON.
            if (GameHost.Current?.Prefs.LastSaveError is { } saveError)
            {
                stderr.WriteLine($"ragdollcrash: the run's progress was not saved: {saveError}");
                return 1;
            }
            return 0;
        }
    }

    /// <summary>
    /// The arguments follow the order of Report's parameters. Neighbours often share a type, so
    /// swapping two of them, such as Flips and Bones, would compile and print wrong figures under
    /// the right names.
    /// </summary>
    internal static Report ToReport(SimulationResult r) => new(
        r.Damage, r.AirTime, r.Flips, r.Bones, r.Outcome, r.GameSeconds, r.PlaySeconds, r.WallSeconds, r.Frames, r.PhysicsSteps, r.PoseName, r.Total, r.Coins, r.Lines, r.Balance, r.BestScore,
        r.FirstHitSeconds, r.Vehicle, r.SeatPose, r.VehicleParts, r.VehiclePartsTotal, r.RiderOut, r.Map)
    {
        Hazards = r.Hazards,
    };

    /// <summary>
    /// The pose number and the power are taken from the options, everything else from the result,
    /// which gives the pose by name.
    /// </summary>
    static void WriteLines(SimulationResult r, SimulationOptions o, TextWriter w)
    {
        var c = CultureInfo.InvariantCulture;
        w.WriteLine(string.Format(c, "map           {0}", r.Map));
        w.WriteLine(string.Format(c, "pose          {0} ({1})", o.Pose, r.PoseName));
        w.WriteLine(string.Format(c, "power         {0:0.00}", o.Power));
        w.WriteLine(string.Format(c, "vehicle       {0}", r.Vehicle));
        // On foot these three lines are left out, so a reader of the text should go by the labels
        // and not by line numbers.
        if (r.Vehicle != RagdollCrash.Game.Screens.GameSceneBuilder.NoVehicle)
        {
            w.WriteLine(string.Format(c, "seat pose     {0}", r.SeatPose));
            w.WriteLine(string.Format(c, "parts broken  {0} of {1}", r.VehicleParts, r.VehiclePartsTotal));
            w.WriteLine(string.Format(c, "rider out     {0}", r.RiderOut ? "yes" : "no"));
        }
        w.WriteLine(string.Format(c, "outcome       {0}", r.Outcome));
        w.WriteLine(string.Format(c, "damage        {0}", r.Damage));
        w.WriteLine(string.Format(c, "air time      {0:0.00} s", r.AirTime));
        w.WriteLine(string.Format(c, "flips         {0}", r.Flips));
        w.WriteLine(string.Format(c, "bones         {0}", r.Bones));
        // Null means that nothing was hit, which is kept apart from a hit at 0.00 s.
        w.WriteLine(r.FirstHitSeconds is double hit ? string.Format(c, "first hit     {0:0.00} s after release", hit) : "first hit     none");
        string[] labels = ["coins earned", "damage", "air time", "flips", "bones", "vehicle parts"];
        // Labels and score lines are paired by position, and the loop stops at the shorter of the
        // two: five score lines end at "bones", and a seventh would not be printed until it had a
        // label here.
        for (int i = 0; i < r.Lines.Count && i < labels.Length; i++)
            w.WriteLine(string.Format(c, "  {0,-14}{1}", labels[i], r.Lines[i]));
        w.WriteLine("hazards       " + r.Hazards);
        w.WriteLine(string.Format(c, "total         {0}", r.Total));
        w.WriteLine(string.Format(c, "coins         +{0} (balance {1}, best score {2})", r.Coins, r.Balance, r.BestScore));
        w.WriteLine(string.Format(c, "game time     {0:0.00} s (playing {1:0.00} s)", r.GameSeconds, r.PlaySeconds));
        w.WriteLine(string.Format(c, "frames        {0} ({1} physics steps)", r.Frames, r.PhysicsSteps));
        // Game seconds per real second: 12 s played in 0.5 s shows as 24.0x. A wall time of 0
        // gives 0 instead of a division by zero.
        double speed = r.WallSeconds > 0 ? r.GameSeconds / r.WallSeconds : 0;
        w.WriteLine(string.Format(c, "wall time     {0:0.000} s ({1:0.0}x real time)", r.WallSeconds, speed));
    }
}
