/*
 * Measures, for each map, what a frame costs in time and allocated bytes, and splits that cost
 * between the physics library and the game's own code. Execute reads the arguments, plays warm-up
 * runs, then calls Play twice per map and seed, plain and probed, and MakeRow joins the two
 * results into one Row. Play builds a host, brings it to the launch and hands the frames to Loop,
 * which does the measuring. The dictionary of allocation sizes is shared by all the rows and
 * printed once after the table, whose lines group the rows by their Map text.
 */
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
    /// <summary>
    /// Frames, Wall, Bytes, Hazards and PlainLargest come from the plain run, the rest from the
    /// probed one, so each sum must be divided by the frame count of its own run: Frames or
    /// ProbeFrames.
    /// </summary>
    sealed record Row(string Map, string Name, int Frames, double Wall, long Bytes, double AetherTicks, double OwnTicks, long AetherBytes, long OwnBytes, long ProbeFrames, HazardCounts Hazards, long OwnLargest, long OwnFrames, long PlainLargest);

    /// <summary>
    /// The second Played must come from a probed run, since its Probe is read without a check.
    /// Besides returning the row, this adds the run's allocation sizes to the caller's dictionary.
    /// </summary>
    static Row MakeRow(MapData m, Played plain, Played probed, Dictionary<string, Dictionary<long, int>> own, string suffix)
    {
        var p = probed.Probe!;
        long ownBytes = 0;
        double ownTicks = 0;
        for (int i = 0; i < p.Bytes.Length; i++)
        {
            // WorldStep gets columns of its own and Load is counted in neither share. Own leaves
            // out the same two phases; the sets must stay equal, because OwnLargest is later
            // subtracted from these bytes.
            if (i == FrameProbe.WorldStep || i == FrameProbe.Load) continue;
            ownBytes += p.Bytes[i];
            ownTicks += p.Ticks[i];
        }
        foreach (var (where, d) in p.Sizes)
        {
            // Counts add up over maps and seeds: 32 B seen 5 times in one run and 3 times in the
            // next becomes 32 × 8.
            if (!own.TryGetValue(where, out var into)) own[where] = into = new Dictionary<long, int>();
            foreach (var (size, n) in d) into[size] = into.GetValueOrDefault(size) + n;
        }
        return new Row(m.number + suffix, m.name, plain.Frames, plain.Wall, plain.Bytes, p.Ticks[FrameProbe.WorldStep], ownTicks, p.Bytes[FrameProbe.WorldStep], ownBytes, p.Frames, plain.Hazards, probed.OwnLargest, probed.OwnFrames, plain.OwnLargest);
    }

    public static int Execute(string[] args)
    {
        int seeds = 2;
        float cap = 60f;
        int? only = null;
        string vehicle = "Bulldozers";
        float preshoot = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            // The value is consumed inside the condition, so when it is refused the usage message
            // names the value: '--seeds 0' reports '0'.
            if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0) seeds = s;
            else if (args[i] == "--cap" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && c > 0f) cap = c;
            else if (args[i] == "--map" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m)) only = m;
            else if (args[i] == "--vehicle" && i + 1 < args.Length) vehicle = args[++i];
            else if (args[i] == "--preshoot" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float ps) && ps >= 0f) preshoot = ps;
            else { Console.Error.WriteLine($"usage: hazards [--seeds N] [--cap GAME_SECONDS] [--map N] [--vehicle NAME|NONE] [--preshoot GAME_SECONDS]; bad argument '{args[i]}'"); return 2; }
        }
        // A null vehicle means a run on foot; only the exact text NONE selects it.
        string? v = vehicle == "NONE" ? null : vehicle;
        var maps = MapLoader.LoadAll().Where(m => only is null || m.number == only).ToList();
        Console.WriteLine($"RagdollCrash hazards: {maps.Count} maps on {vehicle}, full power, seeds 1..{seeds}, cap {cap} game s"
            + (preshoot > 0f ? $", the hazards playing {preshoot} game s before the launch (rows 'N shooting')" : ""));

        // Warm: every map twice each way, and at least 3 s, so that tiered compilation has settled.
        var warm = Stopwatch.StartNew();
        for (int round = 0; round < 2 || warm.Elapsed.TotalSeconds < 3; round++)
            foreach (var m in maps) { Play(m.number, v, 1, cap, false, preshoot); Play(m.number, v, 1, cap, true, preshoot); }

        var own = new Dictionary<string, Dictionary<long, int>>(StringComparer.Ordinal);
        var rows = new List<Row>();
        foreach (var m in maps)
            for (int seed = 1; seed <= seeds; seed++)
            {
                // Both runs get the same map, seed, cap and preshoot, so a row compares like with
                // like, while its wall time comes from the run without the probe's work.
                var plain = Play(m.number, v, seed, cap, false, preshoot);
                var probed = Play(m.number, v, seed, cap, true, preshoot);
                // Present only with --preshoot. Added before the main row, so the 'N shooting'
                // line is printed above the line of map N.
                if (plain.Shooting is { } ps && probed.Shooting is { } pp) rows.Add(MakeRow(m, ps, pp, own, " shooting"));
                rows.Add(MakeRow(m, plain, probed, own, ""));
            }


        // Microseconds per Stopwatch tick: at 10,000,000 ticks a second, 0.1.
        double tick = 1e6 / Stopwatch.Frequency;
        Console.WriteLine();
        Console.WriteLine($"| map | name | {string.Join(" / ", HazardBuilders.Figures)} | frames | × real time | µs/frame | B/frame | Aether µs/frame | ours µs/frame | Aether B/frame | ours B/frame | B/frame less each run's largest frame | ours, less each run's largest frame | frames with ours |");
        Console.WriteLine("|---|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var g in rows.GroupBy(r => r.Map, StringComparer.Ordinal))
        {
            var r0 = g.First();
            // Sums over the seeds are divided by summed frames, so long runs weigh more: 1000 B in
            // 100 frames and 6000 B in 300 give 17.5 B/frame, not the 15 of averaged rates. Double
            // keeps the divisions fractional.
            double frames = g.Sum(r => r.Frames), pf = g.Sum(r => r.ProbeFrames), wall = g.Sum(r => r.Wall);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r0.Map} | {r0.Name} | {string.Join(" / ", HazardBuilders.Figures.Select(f => g.Average(r => r.Hazards[f]).ToString("F1", CultureInfo.InvariantCulture)))} | {frames / g.Count():F0} | {frames * GameHost.FrameSeconds / wall:F0} | {wall * 1e6 / frames:F1} | {g.Sum(r => r.Bytes) / frames:F0} | {g.Sum(r => r.AetherTicks) * tick / pf:F1} | {g.Sum(r => r.OwnTicks) * tick / pf:F1} | {g.Sum(r => r.AetherBytes) / pf:F0} | {g.Sum(r => r.OwnBytes) / pf:F1} | {g.Sum(r => r.Bytes - r.PlainLargest) / frames:F0} | {g.Sum(r => r.OwnBytes - r.OwnLargest) / pf:F1} | {g.Sum(r => r.OwnFrames) / (double)g.Count():F1} |"));
        }
        Console.WriteLine();
        Console.WriteLine("our allocations by where (size B × times), all maps:");
        if (own.Count == 0) Console.WriteLine("  none");
        // The eight sizes that occur most often are shown, ranked by count and not by total bytes.
        foreach (var (where, d) in own.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            Console.WriteLine($"  {where}: " + string.Join(", ", d.OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key} × {kv.Value}")));
        return 0;
    }

    /// <summary>
    /// OwnLargest depends on the mode: every byte of the largest frame in a plain run, only our
    /// share of it in a probed one. OwnFrames stays 0 in a plain run. Shooting holds the stage
    /// before the launch, measured separately.
    /// </summary>
    sealed record Played(int Frames, double Wall, long Bytes, FrameProbe? Probe, HazardCounts Hazards, long OwnLargest = 0, long OwnFrames = 0, Played? Shooting = null);

    /// <summary>
    /// The probe's byte counters run on from frame to frame, so Loop calls this before and after a
    /// frame and takes the difference.
    /// </summary>
    static long Own(FrameProbe p)
    {
        long b = 0;
        for (int i = 0; i < p.Bytes.Length; i++) if (i != FrameProbe.WorldStep && i != FrameProbe.Load) b += p.Bytes[i];
        return b;
    }

    /// <summary>Frames through the probe or plainly while <paramref name="go"/> holds: wall time, bytes,
    /// and our own bytes frame by frame (largest frame, frames that allocated).</summary>
    static (int Frames, double Wall, long Bytes, long OwnLargest, long OwnFrames) Loop(GameHost host, FrameProbe? probe, Func<bool> go)
    {
        long f0 = host.Clock.frameCount, largest = 0, allocating = 0;
        // Counts this thread's allocations only; bytes allocated by other threads do not appear in
        // the figures.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long w0 = Stopwatch.GetTimestamp();
        // The condition is tested before each frame, so a stage that is already over plays none.
        while (go())
        {
            if (probe is null)
            {
                // All bytes of the frame here: the largest is the run's end (result panel, scores, save).
                long pa = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                largest = Math.Max(largest, GC.GetAllocatedBytesForCurrentThread() - pa);
                continue;
            }
            long before = Own(probe);
            probe.Frame();
            // With 4096 B before and 4160 B after, the frame allocated 64 B and counts as one
            // allocating frame.
            long mine = Own(probe) - before;
            if (mine > 0) allocating++;
            largest = Math.Max(largest, mine);
        }
        return ((int)(host.Clock.frameCount - f0), Stopwatch.GetElapsedTime(w0).TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - a0, largest, allocating);
    }

    /// <summary>
    /// Each call makes and shuts down its own host, so no run continues from the state of another
    /// host.
    /// </summary>
    static Played Play(int map, string? vehicle, int seed, float cap, bool probed, float preshoot)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Vehicle = vehicle, Map = map, DataDir = Path.Combine(Path.GetTempPath(), "ragdollcrash-bench") });
        var driver = new RunDriver(host);
        host.Step(2);
        if (vehicle is null) driver.SelectPose(0); else driver.SelectSeatPose(0);
        bool over = false;
        var rider = vehicle is null ? PlayerControlManager.Instance.playerMovement! : PlayerControlManager.Instance.vehiclesMovement!.playerMovenent;
        // Subscribed before the launch so that the end of the run cannot be missed; the flag stops
        // the second loop below.
        rider.RunOver += _ => over = true;
        var probe = probed ? new FrameProbe(host) : null;
        Played? shooting = null;
        if (preshoot > 0f)
        {
            // The hazards act while the rider still waits: every arrow of the run is shot before the crash.
            BadLogic.playing = true;
            // A probe of its own gives the waiting stage separate figures for its 'shooting' row.
            var shotProbe = probed ? new FrameProbe(host) : null;
            double s0 = host.Clock.time;
            var sl = Loop(host, shotProbe, () => host.Clock.time - s0 < preshoot && !BadLogic.pause);
            shooting = new Played(sl.Frames, sl.Wall, sl.Bytes, shotProbe, HazardCounts.Of(host.CurrentScene!), sl.OwnLargest, sl.OwnFrames);
        }
        driver.Charge(1f);
        // Read after the charge, so neither the preshoot time nor the charging uses up the cap.
        double t0 = host.Clock.time;
        // The run ends when the rider's run is over, the cap is reached or the game pauses,
        // whichever comes first. Time is checked between frames, so the last frame may pass the
        // cap.
        var l = Loop(host, probe, () => !over && host.Clock.time - t0 < cap && !BadLogic.pause);
        // Taken before Shutdown, because the counts are read from the current scene.
        var counts = HazardCounts.Of(host.CurrentScene!);
        host.Shutdown();
        return new Played(l.Frames, l.Wall, l.Bytes, probe, counts, l.OwnLargest, l.OwnFrames, shooting);
    }
}
