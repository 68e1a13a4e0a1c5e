using System.Security.Cryptography;
using System.Text;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Game.Services;

/// <summary>
/// What a recording must hold for this game to play it back the same way, and the checks a replay makes
/// before it plays one: the set-up (seed, scene, map, vehicle, seat pose, physics, the saved progress it
/// started from) is taken from the file; the rules (this game's code and its shipped maps and vehicles)
/// must be this game's own, or the replay would end elsewhere while claiming to be the same session.
/// </summary>
public static class RecordingSetup
{
    /// <summary>
    /// The version of the game's own rules: raise it with any change to the code that makes the same
    /// input end differently (the rider's and seat poses' tuning tables, scoring, hazards, the step), so
    /// that recordings made before it are refused by name instead of replaying to other figures. The
    /// shipped data files are hashed on their own and need no raise.
    /// </summary>
    public const int GameRules = 1;

    /// <summary>What stands in a recording for the backend token: a replay takes the same paths as a
    /// registered player, but a recording is a file to share and send, so the secret never goes in.</summary>
    public const string TokenStandIn = "(not recorded)";

    static readonly Lazy<SortedDictionary<string, string>> rules = new(() => new(StringComparer.Ordinal)
    {
        ["game"] = GameRules.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["maps"] = ContentHash("content/maps/"),
        ["vehicles"] = ContentHash("content/vehicles/"),
        ["rider"] = ContentHash("content/rider/"),
    });

    // The shipped maps do not change while the game runs; a server checks every run it is sent against them.
    static readonly Lazy<int> mapCount = new(() => Level.MapLoader.LoadAll().Count);

    /// <summary>The rules of this build: the code's version and a hash of each kind of shipped data that
    /// decides a run. The settings file is left out: it holds addresses and ad timings, which change
    /// from one installation to another and play no part in a crash.</summary>
    public static IReadOnlyDictionary<string, string> Rules => rules.Value;

    /// <summary>The header of a recording of <paramref name="host"/> whose first scene is
    /// <paramref name="firstScene"/>, begun with the progress, the clock and the calendar given (those the
    /// host had when the recording began; now when not given).</summary>
    public static InputRecording Header(GameHost host, string firstScene, PreferenceValues progress, ClockReading? clock = null, DateTime? calendar = null)
    {
        var options = host.GetService<GameOptions>() ?? new GameOptions();
        var vehicle = options.Vehicle is null or GameSceneBuilder.NoVehicle ? null : options.Vehicle;
        return new InputRecording
        {
            Seed = host.Options.Seed,
            FirstScene = firstScene,
            SceneNumber = host.CurrentSceneNumber,
            Clock = clock ?? host.Clock.Reading,
            Start = calendar ?? host.Now,
            Map = BadLogic.nameMap,
            Level = Level.PlayedLevel.CurrentOf(host)?.Hash,
            ScreenSize = host.ScreenSize,
            Vehicle = vehicle,
            SeatPose = vehicle is null ? 0 : options.SeatPose,
            UiScale = host.UiScale,
            Physics = host.PhysicsSettings,
            Rules = Rules,
            Progress = Shareable(progress),
        };
    }

    /// <summary>The header of a session recorded from the host's start: its first scene and the progress
    /// it opened with, before the first scene's set-up changed anything.</summary>
    public static InputRecording SessionHeader(GameHost host)
    {
        var options = host.GetService<GameOptions>() ?? new GameOptions();
        return Header(host, options.FirstScene, host.GetService<OpeningProgress>()?.Values ?? PreferenceValues.Empty);
    }

    static PreferenceValues Shareable(PreferenceValues progress)
    {
        if (!progress.Texts.ContainsKey(Online.PlayerAccount.TokenKey)) return progress;
        var kept = progress.Without(Online.PlayerAccount.TokenKey);
        kept.Texts[Online.PlayerAccount.TokenKey] = TokenStandIn;
        return kept;
    }

    /// <summary>Why this game cannot play the recording faithfully, as "line 1: field: why"; null when it can.</summary>
    public static string? Problem(InputRecording rec)
    {
        if (rec.Version < 2)
            return $"line 1: version: {rec.Version} does not say which vehicle, physics or content the session was played with, so it cannot be replayed faithfully; record it again";
        if (rec.FirstScene is not (GameScenes.Start or GameScenes.Game or Screens.ControlsScreen.SceneName))
            return $"line 1: scene: '{rec.FirstScene}' is not a scene of this game ({GameScenes.Start}, {GameScenes.Game} or {Screens.ControlsScreen.SceneName})";
        if (rec.Level is not null && !Level.UserLevel.IsHash(rec.Level))
            return $"line 1: level: '{rec.Level}' is not a level's hash ({Level.UserLevel.HashLength} hex digits)";
        int maps = mapCount.Value;
        if (rec.Map < 0 || rec.Map >= maps) return $"line 1: map: there is no map {rec.Map} (the maps are 0 to {maps - 1})";
        if (rec.Vehicle is { } name)
        {
            int index = Array.IndexOf(VehiclesManager.Names, name);
            if (index < 0) return $"line 1: vehicle: '{name}' is not a vehicle of this game";
            if (VehicleCatalogue.Shipped.Count == 0) return "line 1: vehicle: the vehicle files could not be read";
            int seats = VehicleCatalogue.Shipped[index].seats.Count;
            if (rec.SeatPose >= seats) return $"line 1: seat: the {name} has seat poses 0 to {seats - 1}, not {rec.SeatPose}";
        }
        else if (rec.SeatPose != 0) return $"line 1: seat: {rec.SeatPose} on foot, where there is no seat";
        var differ = new List<string>();
        string? version = null;
        foreach (var rule in Rules.Keys.Union(rec.Rules.Keys).Order(StringComparer.Ordinal))
        {
            var theirs = rec.Rules.GetValueOrDefault(rule);
            var ours = Rules.GetValueOrDefault(rule);
            if (theirs == ours) continue;
            // The code's own version reads as a number a player can compare with the build's.
            if (rule == "game") version = $"made with rules {theirs ?? "none"}; this build plays rules {ours}";
            else differ.Add($"{rule} ({theirs ?? "none"} there, {ours ?? "none"} here)");
        }
        var parts = new List<string>();
        if (version is not null) parts.Add(version);
        if (differ.Count > 0) parts.Add($"made under other rules than this game's: {string.Join(", ", differ)}");
        if (parts.Count > 0) return $"line 1: rules: {string.Join("; ", parts)}";
        return null;
    }

    /// <summary>The options of a host that replays the recording (call <see cref="Problem"/> first): the
    /// recorded set-up, calendar and web answers, and the progress it started from, in memory only.</summary>
    /// <summary>The level a recording names, looked up with <paramref name="find"/> (null for a run on a
    /// shipped map); <paramref name="problem"/> says "line 1: level: why" when it names one not found.</summary>
    public static Level.UserLevel? LevelOf(InputRecording rec, Func<string, Level.UserLevel?> find, out string? problem)
    {
        problem = null;
        if (rec.Level is null) return null;
        var level = find(rec.Level);
        if (level is null || level.Hash != rec.Level)
            problem = $"line 1: level: the run was played on the level {rec.Level}, which is not known here";
        return problem is null ? level : null;
    }

    /// <param name="level">The level the recording names (<see cref="LevelOf"/>); null for a shipped map.</param>
    public static GameOptions ReplayOptions(InputRecording rec, Level.UserLevel? level = null)
    {
        // Played on anything else, the run would end elsewhere while claiming to be the same one.
        if (rec.Level != level?.Hash)
            throw new ArgumentException($"the recording was played on {(rec.Level is null ? "a shipped map" : $"the level {rec.Level}")}, not on {(level is null ? "a shipped map" : $"the level {level.Hash}")}", nameof(level));
        var (calendar, web) = rec.ReplayOutside();
        return new GameOptions
        {
            Seed = rec.Seed,
            FirstScene = rec.FirstScene,
            FirstSceneNumber = rec.SceneNumber,
            ClockStart = rec.Clock,
            Map = rec.Map,
            Level = level,
            ScreenSize = rec.ScreenSize,
            Vehicle = rec.Vehicle,
            SeatPose = rec.SeatPose,
            Physics = rec.Physics,
            Progress = rec.Progress ?? PreferenceValues.Empty,
            // The other settings play no part in what the input does.
            Settings = Settings.PlayerSettings.Defaults with { Display = Settings.PlayerSettings.Defaults.Display with { UiScale = (int)MathF.Round(rec.UiScale * 100f) } },
            WallClock = calendar,
            Web = web,
        };
    }

    /// <summary>A short hash of every embedded data file under <paramref name="prefix"/>, by name and
    /// content, with line ends made alike so that a checkout with Windows line ends hashes the same.</summary>
    static string ContentHash(string prefix)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (file, text) in Engine.Data.EmbeddedFiles.Read(typeof(RecordingSetup).Assembly, prefix, ""))
            sha.AppendData(Encoding.UTF8.GetBytes(file + "\n" + text.ReplaceLineEndings("\n") + "\0"));
        return Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }
}
