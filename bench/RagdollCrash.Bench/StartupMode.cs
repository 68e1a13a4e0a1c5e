using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace RagdollCrash.Bench;

/// <summary>
/// The game launched as a player launches it, again and again: <c>startup</c> opens the window under the
/// current display, lets the start screen play a few seconds and closes it, <c>simulate-cold</c> plays one headless launch in a fresh
/// process. Each build given (the published <c>ragdollcrash</c>, or a built <c>ragdollcrash.dll</c> run
/// through <c>dotnet</c>) is launched once a round, the builds taking turns, so that the load of the
/// machine falls on all of them alike. Every launch gets a data folder of its own.
/// </summary>
/// <remarks>
/// The first frame's time is the game's own: the <c>start-up:</c> line of its log, counted from the
/// process's start. Peak memory is sampled from <c>/proc/PID/smaps</c> every few milliseconds while the
/// process lives: the resident size of all mappings, and of those that are not the software GL's
/// libraries (LLVM, gallium, the DRI driver, mesa), which cost the same whatever the game does.
/// </remarks>
static partial class StartupMode
{
    sealed record Launch(double Seconds, double? FirstFrame, double PeakMb, double PeakWithoutGlMb, string Output, int ExitCode);

    /// <summary>Min, median and max of the launches.</summary>
    sealed record Stats(double Min, double Median, double Max)
    {
        public override string ToString() => $"{F(Min)} / {F(Median)} / {F(Max)}";

        static string F(double x) => x.ToString(x < 10 ? "0.000" : "0.0", CultureInfo.InvariantCulture);
    }

    public static int Window(string[] args) => Execute(args, window: true);

    public static int Simulate(string[] args) => Execute(args, window: false);

    static int Execute(string[] args, bool window)
    {
        var builds = new List<string>();
        int rounds = 5;
        double seconds = 3;
        bool json = false;
        string simulateArgs = "simulate --pose 0 --power 1 --json";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--build" && i + 1 < args.Length) builds.Add(args[++i]);
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r >= 1) rounds = r;
            else if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double sec) && sec >= 0) seconds = sec;
            else if (args[i] == "--args" && i + 1 < args.Length) simulateArgs = args[++i];
            else if (args[i] == "--json") json = true;
            else return Usage($"bad argument '{args[i]}'");
        }
        if (builds.Count == 0) return Usage("at least one --build is needed");
        if (builds.FirstOrDefault(b => !File.Exists(Split(b).Path)) is { } missing) return Usage($"no such file {Split(missing).Path}");
        if (window && Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is null)
            return Usage("no display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"");

        var launches = builds.ToDictionary(b => b, _ => new List<Launch>());
        string loadBefore = LoadAverage();
        for (int round = 0; round < rounds; round++)
        {
            // The builds take turns, and which goes first turns too.
            for (int k = 0; k < builds.Count; k++)
            {
                var build = builds[(k + round) % builds.Count];
                launches[build].Add(window ? LaunchWindow(build, seconds) : LaunchSimulate(build, simulateArgs));
            }
        }
        string loadAfter = LoadAverage();

        // A headless launch must print the same figures whichever build plays it (its own wall time aside).
        bool? sameOutput = window ? null : launches.Values.SelectMany(l => l).Select(l => WallTime().Replace(l.Output, "")).Distinct().Count() == 1;
        var rows = builds.Select(b =>
        {
            var l = launches[b];
            return new
            {
                build = b,
                launches = l.Count,
                failed = l.Count(x => x.ExitCode != 0 || (window && x.FirstFrame is null)),
                firstFrameSeconds = window ? Spread(l.Where(x => x.FirstFrame is not null).Select(x => x.FirstFrame!.Value)) : null,
                processSeconds = Spread(l.Select(x => x.Seconds)),
                peakRssMb = Spread(l.Select(x => x.PeakMb)),
                peakRssWithoutGlMb = Spread(l.Select(x => x.PeakWithoutGlMb)),
            };
        }).ToList();
        var report = new { mode = window ? "startup" : "simulate-cold", rounds, secondsAfterFirstFrame = window ? seconds : (double?)null, loadBefore, loadAfter, sameOutput, builds = rows };
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
        }
        else
        {
            Console.WriteLine($"{report.mode}, {rounds} rounds; load average before {loadBefore}, after {loadAfter}");
            foreach (var r in rows)
            {
                Console.WriteLine($"{r.build}: {r.launches} launches, {r.failed} failed");
                if (r.firstFrameSeconds is { } ff) Console.WriteLine($"  first frame s          {ff}");
                Console.WriteLine($"  process s              {r.processSeconds}");
                Console.WriteLine($"  peak RSS MB            {r.peakRssMb}");
                Console.WriteLine($"  peak RSS MB without GL {r.peakRssWithoutGlMb}");
            }
            if (sameOutput is bool same) Console.WriteLine(same ? "output: the same from every launch" : "output: DIFFERS between launches");
        }
        return rows.Any(r => r.failed > 0) || sameOutput == false ? 1 : 0;
    }

    static int Usage(string why)
    {
        Console.Error.WriteLine($"usage: startup|simulate-cold --build PATH [--build PATH ...] [--rounds N] [--seconds S] [--args \"simulate ...\"] [--json]; {why}");
        return 2;
    }

    /// <summary>The window as a player opens it (no screenshot, no scripted launch): the start screen
    /// plays for <paramref name="seconds"/> after its first frame, then the window is closed by SIGTERM,
    /// as a session manager closes it.</summary>
    static Launch LaunchWindow(string build, double seconds)
    {
        var dir = Directory.CreateTempSubdirectory("ragdollcrash-startup-");
        try
        {
            var log = Path.Combine(dir.FullName, "ragdollcrash.log");
            WriteSettings(dir.FullName, Split(build).Env);
            DateTime? firstFrameSeen = null;
            var launch = Start(build, ["--data-dir", dir.FullName], null, pid =>
            {
                if (firstFrameSeen is null && File.Exists(log) && ReadShared(log).Contains("start-up: ", StringComparison.Ordinal)) firstFrameSeen = DateTime.UtcNow;
                if (firstFrameSeen is { } seen && (DateTime.UtcNow - seen).TotalSeconds >= seconds) Kill(pid, SigTerm);
            });
            var m = File.Exists(log) ? StartupLine().Match(ReadShared(log)) : Match.Empty;
            // Closed by the signal: the game's exit code for it.
            return launch with { FirstFrame = m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null, ExitCode = launch.ExitCode == 128 + SigTerm ? 0 : launch.ExitCode };
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill")]
    static extern int Kill(int pid, int signal);

    static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd();
    }

    /// <summary>Without a data folder of its own, as a player types it; the default folder is a fresh one.</summary>
    static Launch LaunchSimulate(string build, string args)
    {
        var dir = Directory.CreateTempSubdirectory("ragdollcrash-simulate-");
        try { return Start(build, args.Split(' ', StringSplitOptions.RemoveEmptyEntries), dir.FullName); }
        finally { dir.Delete(recursive: true); }
    }

    const string SettingPrefix = "settings.";

    /// <summary>The game's own settings among a build's <c>NAME=VALUE</c> parts (<c>settings.display.multisampling=4x</c>),
    /// written into the launch's data folder as the game keeps them, so that settings compare side by side too.</summary>
    static void WriteSettings(string dataDir, List<(string Name, string Value)> env)
    {
        var groups = new Dictionary<string, Dictionary<string, object>>();
        foreach (var (name, value) in env.Where(e => e.Name.StartsWith(SettingPrefix, StringComparison.Ordinal)))
        {
            var path = name[SettingPrefix.Length..].Split('.', 2);
            if (path.Length != 2) continue;
            object v = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : bool.TryParse(value, out bool b) ? b : value;
            (groups.TryGetValue(path[0], out var g) ? g : groups[path[0]] = new())[path[1]] = v;
        }
        if (groups.Count == 0) return;
        var file = new Dictionary<string, object> { ["version"] = 1 };
        foreach (var (group, values) in groups) file[group] = values;
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), JsonSerializer.Serialize(file));
    }

    /// <summary>A build as given: its path, after any <c>NAME=VALUE</c> settings of its environment
    /// (<c>"DOTNET_TieredPGO=0 out/ragdollcrash"</c>), to compare runtime settings side by side; a name
    /// starting with <c>settings.</c> is one of the game's settings instead.</summary>
    static (string Path, List<(string Name, string Value)> Env) Split(string build)
    {
        var parts = build.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var env = parts[..^1].Select(p => p.Split('=', 2)).Where(kv => kv.Length == 2).Select(kv => (kv[0], kv[1])).ToList();
        return (Path.GetFullPath(parts[^1]), env);
    }

    static Launch Start(string build, string[] args, string? dataHome, Action<int>? whileRunning = null)
    {
        var (path, env) = Split(build);
        bool dll = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(dll ? "dotnet" : path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) info.ArgumentList.Add(path);
        foreach (var (name, value) in env.Where(e => !e.Name.StartsWith(SettingPrefix, StringComparison.Ordinal))) info.Environment[name] = value;
        foreach (var a in args) info.ArgumentList.Add(a);
        if (dataHome is not null) info.Environment["XDG_DATA_HOME"] = dataHome;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        long peak = 0, peakWithoutGl = 0;
        while (!p.HasExited)
        {
            if (Resident(p.Id) is var (all, withoutGl))
            {
                peak = Math.Max(peak, all);
                peakWithoutGl = Math.Max(peakWithoutGl, withoutGl);
            }
            whileRunning?.Invoke(p.Id);
            p.WaitForExit(5);
        }
        p.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) Console.Error.WriteLine($"{build}: exit code {p.ExitCode}: {stderr.Result.Trim()}");
        return new Launch(seconds, null, peak / 1024.0, peakWithoutGl / 1024.0, stdout.Result, p.ExitCode);
    }

    /// <summary>Resident kB of the process, all of it and without the software GL's libraries; null once it is gone.</summary>
    internal static (long All, long WithoutGl)? Resident(int pid)
    {
        try
        {
            long all = 0, gl = 0;
            bool inGl = false;
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.IndexOf('-') is int dash and > 0 && dash < line.IndexOf(' '))
                {
                    inGl = IsSoftwareGl(line);
                    continue;
                }
                if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
                long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                all += kb;
                if (inGl) gl += kb;
            }
            return all == 0 ? null : (all, all - gl);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>A mapping of the software GL: its mapped file is one of its libraries.</summary>
    internal static bool IsSoftwareGl(string mappingLine) =>
        mappingLine.Contains("libLLVM", StringComparison.Ordinal) || mappingLine.Contains("libgallium", StringComparison.Ordinal)
        || mappingLine.Contains("swrast", StringComparison.Ordinal) || mappingLine.Contains("/dri/", StringComparison.Ordinal)
        || mappingLine.Contains("mesa", StringComparison.Ordinal);

    static Stats? Spread(IEnumerable<double> values)
    {
        var v = values.Order().ToList();
        if (v.Count == 0) return null;
        double median = v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
        return new Stats(Math.Round(v[0], 4), Math.Round(median, 4), Math.Round(v[^1], 4));
    }

    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }

    [GeneratedRegex(@"start-up: ([0-9.]+) s")]
    private static partial Regex StartupLine();

    [GeneratedRegex(@"""wallSeconds"":[0-9.eE+-]+,?|wall time .*")]
    private static partial Regex WallTime();
}
