using System.Diagnostics;
using System.Globalization;
using System.Text;
using RagdollCrash.Engine.Data;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Bench;

/// <summary>
/// levels: what a shared level costs the server before it is kept, side by side in one run: the reader
/// with its limits and the hash over the twelve shipped maps, over a level at the platform limit, and the
/// headless trial launch on a small level. Min, median and max of the rounds, with the load average.
/// </summary>
public static class LevelsMode
{
    public static int Execute(string[] args)
    {
        int rounds = args.Length > 1 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var shipped = EmbeddedFiles.Read(typeof(MapLoader).Assembly, "content/maps/").ConvertAll(f => f.Text);
        string large = Large();
        string small = shipped[0];
        var level = UserLevel.Read(small, "map0.json");
        Console.WriteLine($"levels: {rounds} rounds; {shipped.Count} shipped maps, a level of {LevelLimits.MaxPlatforms} platforms ({Encoding.UTF8.GetByteCount(large)} bytes); load {Load()}");
        // Once each before timing: the reader and the game's code compile on first use.
        UserLevel.Read(large, "large.json");
        string? first = LevelTrial.Problem(level);
        if (first is not null) Console.WriteLine($"  the trial refuses map 0: {first}");

        Report("read + hash, 12 shipped maps", rounds, () => { foreach (var m in shipped) UserLevel.Read(m, "map.json"); });
        Report($"read + hash, {LevelLimits.MaxPlatforms} platforms", rounds, () => UserLevel.Read(large, "large.json"));
        Report("trial launch on map 0 as a level", rounds, () => LevelTrial.Problem(level));
        Console.WriteLine($"load after {Load()}");
        return 0;
    }

    static void Report(string what, int rounds, Action work)
    {
        var ms = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var clock = Stopwatch.StartNew();
            work();
            ms.Add(clock.Elapsed.TotalMilliseconds);
        }
        ms.Sort();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-36} min {1,8:0.00} ms  median {2,8:0.00} ms  max {3,8:0.00} ms", what, ms[0], ms[ms.Count / 2], ms[^1]));
    }

    /// <summary>Map 0 with its platforms repeated up to the limit.</summary>
    static string Large()
    {
        var map = UserLevel.Read(EmbeddedFiles.Read(typeof(MapLoader).Assembly, "content/maps/")[0].Text, "map0.json").Map;
        var pieces = new List<PlatformData>(map.platforms);
        for (int i = 0; pieces.Count < LevelLimits.MaxPlatforms; i++) pieces.Add(map.platforms[i % map.platforms.Count].Copy());
        map.platforms = pieces;
        return System.Text.Json.JsonSerializer.Serialize(map, MapJsonContext.Default.MapData);
    }

    static string Load()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }
}
