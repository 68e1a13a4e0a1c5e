using System.Diagnostics;
using System.Globalization;
using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Hazards;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Bench;

/// <summary>
/// Speed and garbage per map on one vehicle (the heaviest by default) at full power: each run played
/// once plainly (× real time, µs and B per frame) and once through <see cref="FrameProbe"/> (Aether's
/// time and bytes apart from ours, and where our bytes fell).
/// </summary>
static class HazardsMode
{
    sealed record Row(int Map, string Name, int Frames, double Wall, long Bytes, double AetherTicks, double OwnTicks, long AetherBytes, long OwnBytes, long ProbeFrames, HazardCounts Hazards);

    public static int Execute(string[] args)
    {
        int seeds = 2;
        float cap = 60f;
        int? only = null;
        string vehicle = "Bulldozers";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0) seeds = s;
            else if (args[i] == "--cap" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && c > 0f) cap = c;
            else if (args[i] == "--map" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)) only = m;
            else if (args[i] == "--vehicle" && i + 1 < args.Length) vehicle = args[++i];
            else { Console.Error.WriteLine($"usage: hazards [--seeds N] [--cap GAME_SECONDS] [--map N] [--vehicle NAME|NONE]; bad argument '{args[i]}'"); return 2; }
        }
        string? v = vehicle == "NONE" ? null : vehicle;
        var maps = MapLoader.LoadAll().Where(m => only is null || m.number == only).ToList();
        Console.WriteLine($"RagdollCrash hazards: {maps.Count} maps on {vehicle}, full power, seeds 1..{seeds}, cap {cap} game s");

        // Warm: every map twice each way, and at least 3 s, so that tiered compilation has settled.
        var warm = Stopwatch.StartNew();
        for (int round = 0; round < 2 || warm.Elapsed.TotalSeconds < 3; round++)
            foreach (var m in maps) { Play(m.number, v, 1, cap, false); Play(m.number, v, 1, cap, true); }

        var own = new Dictionary<string, Dictionary<long, int>>(StringComparer.Ordinal);
        var rows = new List<Row>();
        foreach (var m in maps)
            for (int seed = 1; seed <= seeds; seed++)
            {
                var plain = Play(m.number, v, seed, cap, false);
                var probed = Play(m.number, v, seed, cap, true);
                var p = probed.Probe!;
                long ownBytes = 0;
                double ownTicks = 0;
                for (int i = 0; i < p.Bytes.Length; i++)
                {
                    if (i == FrameProbe.WorldStep || i == FrameProbe.Load) continue;
                    ownBytes += p.Bytes[i];
                    ownTicks += p.Ticks[i];
                }
                foreach (var (where, d) in p.Sizes)
                {
                    if (!own.TryGetValue(where, out var into)) own[where] = into = new Dictionary<long, int>();
                    foreach (var (size, n) in d) into[size] = into.GetValueOrDefault(size) + n;
                }
                rows.Add(new Row(m.number, m.name, plain.Frames, plain.Wall, plain.Bytes, p.Ticks[FrameProbe.WorldStep], ownTicks, p.Bytes[FrameProbe.WorldStep], ownBytes, p.Frames, plain.Hazards));
            }

        double tick = 1e6 / Stopwatch.Frequency;
        Console.WriteLine();
        Console.WriteLine("| map | name | arrows / crates / meteors | frames | × real time | µs/frame | B/frame | Aether µs/frame | ours µs/frame | Aether B/frame | ours B/frame |");
        Console.WriteLine("|---:|---|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var g in rows.GroupBy(r => r.Map))
        {
            var r0 = g.First();
            double frames = g.Sum(r => r.Frames), pf = g.Sum(r => r.ProbeFrames), wall = g.Sum(r => r.Wall);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r0.Map} | {r0.Name} | {g.Average(r => r.Hazards.Arrows):F0} / {g.Average(r => r.Hazards.Crates):F1} / {g.Average(r => r.Hazards.Meteors):F1} | {frames / g.Count():F0} | {frames * GameHost.FrameSeconds / wall:F0} | {wall * 1e6 / frames:F1} | {g.Sum(r => r.Bytes) / frames:F0} | {g.Sum(r => r.AetherTicks) * tick / pf:F1} | {g.Sum(r => r.OwnTicks) * tick / pf:F1} | {g.Sum(r => r.AetherBytes) / pf:F0} | {g.Sum(r => r.OwnBytes) / pf:F1} |"));
        }
        Console.WriteLine();
        Console.WriteLine("our allocations by where (size B × times), all maps:");
        if (own.Count == 0) Console.WriteLine("  none");
        foreach (var (where, d) in own.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            Console.WriteLine($"  {where}: " + string.Join(", ", d.OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key} × {kv.Value}")));
        return 0;
    }

    sealed record Played(int Frames, double Wall, long Bytes, FrameProbe? Probe, HazardCounts Hazards);

    static Played Play(int map, string? vehicle, int seed, float cap, bool probed)
    {
        BadLogic.nameMap = map;
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Vehicle = vehicle, Map = map, DataDir = Path.Combine(Path.GetTempPath(), "ragdollcrash-bench") });
        var driver = new RunDriver(host);
        host.Step(2);
        if (vehicle is null) driver.SelectPose(0); else driver.SelectSeatPose(0);
        bool over = false;
        var rider = vehicle is null ? PlayerControlManager.Instance.playerMovement! : PlayerControlManager.Instance.vehiclesMovement!.playerMovenent;
        rider.RunOver += _ => over = true;
        var probe = probed ? new FrameProbe(host) : null;
        driver.Charge(1f);
        double t0 = host.Clock.time;
        long f0 = host.Clock.frameCount;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long w0 = Stopwatch.GetTimestamp();
        while (!over && host.Clock.time - t0 < cap && !BadLogic.pause)
        {
            if (probe is null) host.Frame(); else probe.Frame();
        }
        double wall = Stopwatch.GetElapsedTime(w0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        var counts = HazardCounts.Of(host.CurrentScene!);
        int frames = (int)(host.Clock.frameCount - f0);
        host.Shutdown();
        return new Played(frames, wall, bytes, probe, counts);
    }
}
