/*
 * Measures how fast whole runs play on warm code and how much they allocate. Without --against,
 * Execute warms up, times the rounds through PlayRound, replays the runs through Probe, and prints
 * a table or a JSON document. PlayRound and Probe both get a charged game from Begin, together
 * with the test that tells whether the run is still going. With --against, Alternate starts child
 * processes in this same mode with --child and merges the JSON line each prints last. The keys
 * Execute writes and Alternate reads must therefore match, in the other build as well.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Bench;

/// <summary>
/// The real-time factor of warm headless whole runs (game seconds from the launch to the rider's rest ÷
/// wall seconds) for two cases: every pose on foot on map 0, and the bulldozer on map 10 among its
/// arrows and meteors; both at full power. A round plays every case's runs once; the figure of a round
/// is its frames × 1/60 ÷ its wall seconds. After the timed rounds each run is played once more through
/// <see cref="FrameProbe"/>, which says how many bytes a crash frame allocates in our code and in the
/// physics library's step. With <c>--against</c> the rounds alternate between child processes of this
/// bench and of another build of it (before / after in one run, the load falling on both).
/// </summary>
static class RealTimeMode
{
    /// <summary>
    /// Poses is a count: runs go through poses 0 to Poses - 1, as standing poses if Vehicle is null
    /// and as seat poses otherwise.
    /// </summary>
    sealed record Case(string Name, int Map, string? Vehicle, int Poses);

    /// <summary>
    /// Sums over one round of one case; PlayRound starts a new one each time, so the factors below
    /// belong to a single round.
    /// </summary>
    sealed class Tally
    {
        public long Frames;
        public double Wall;
        /// <summary>CPU seconds of the playing thread: on a loaded machine the wall time also holds the
        /// waits for a core, this does not.</summary>
        public double Cpu;
        /// <summary>
        /// Bytes of the playing thread over the whole loop, the run's last frame included, unlike
        /// the two figures below.
        /// </summary>
        public long Bytes;
        /// <summary>Whole-thread bytes of the crash frames (each run's last frame, the run's end, left out):
        /// the largest and how many went over 64 B.</summary>
        public long MaxFrameBytes, FramesOver64;
        /// <summary>
        /// Game seconds over wall seconds: 7,200 frames of 1/60 s are 120 game seconds, and played
        /// in 0.4 s they give a factor of 300.
        /// </summary>
        public double Factor => Frames * (double)GameHost.FrameSeconds / Wall;
        public double CpuFactor => Frames * (double)GameHost.FrameSeconds / Cpu;
    }

    /// <summary>Bytes of the crash frames through the probe: ours (every phase but the library's step and
    /// a scene load) and the library's, less each run's last frame (the run's end: result panel, save).</summary>
    sealed class Garbage
    {
        /// <summary>
        /// Frames leaves out each run's last frame, so Own / Frames is a mean over crash frames.
        /// LastFrameOwn is the largest of those left-out frames, not a sum.
        /// </summary>
        public long Frames, Own, Aether, OwnMax, OwnFramesOver64, OwnAllocating, LastFrameOwn;
        /// <summary>
        /// Allocation site, then size in bytes, then how often. It is merged from the probe after a
        /// run, so the last frame's allocations are in here too.
        /// </summary>
        public readonly Dictionary<string, Dictionary<long, int>> Sizes = new(StringComparer.Ordinal);
    }

    public static int Execute(string[] args)
    {
        int rounds = 3, seeds = 4;
        double warmSeconds = 5;
        string? against = null, only = null;
        bool json = false, child = false, probe = true;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0) rounds = r;
            else if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0) seeds = s;
            else if (args[i] == "--warm" && i + 1 < args.Length && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double w) && w >= 0) warmSeconds = w;
            else if (args[i] == "--against" && i + 1 < args.Length) against = args[++i];
            else if (args[i] == "--json") json = true;
            else if (args[i] == "--no-probe") probe = false;
            else if (args[i] == "--child") child = true;
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else { Console.Error.WriteLine($"usage: realtime [--rounds N] [--seeds N] [--warm S] [--against OTHER_BENCH.dll] [--no-probe] [--json]; bad argument '{args[i]}'"); return 2; }
        }
        // With another build to compare, this process plays no runs itself; the children do the
        // warming up and the timing.
        if (against is not null) return Alternate(against, rounds, seeds, warmSeconds, json, only);

        var cases = new[]
        {
            new Case("on foot, map 0, every pose", 0, null, RunSession.PoseCount),
            new Case("Bulldozers, map 10", 10, "Bulldozers", 1),
        };
        // Matches any part of the case name, ignoring case: "foot" keeps the first case and
        // "bulldozer" the second.
        if (only is not null) cases = cases.Where(c => c.Name.Contains(only, StringComparison.OrdinalIgnoreCase)).ToArray();
        var warm = Stopwatch.StartNew();
        // At least three rounds are played even with --warm 0, and a round once begun is finished,
        // so the time reported can exceed the time asked for.
        for (int round = 0; round < 3 || warm.Elapsed.TotalSeconds < warmSeconds; round++)
            foreach (var c in cases) PlayRound(c, seeds);
        double warmed = warm.Elapsed.TotalSeconds;

        // Opened after the warm-up, so what it records is code that was still being compiled while
        // the rounds were timed. A long list means the warm-up was too short for the figures to
        // count as warm.
        using var jit = new JitListener();
        jit.Open();
        // These two counters run for the whole process; the values taken here are subtracted after
        // the last timed round.
        long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        // One slot per case, in the order of cases; the tables and the JSON pair them up again by
        // the same index.
        var factors = cases.Select(_ => new List<double>()).ToArray();
        var cpuFactors = cases.Select(_ => new List<double>()).ToArray();
        var bytes = cases.Select(_ => new List<double>()).ToArray();
        var worst = new long[cases.Length];
        var over = new long[cases.Length];
        using var sampler = new AllocationSampler();
        for (int round = 0; round < rounds; round++)
            for (int ci = 0; ci < cases.Length; ci++)
            {
                // Sampling is switched on just around the round, which keeps the bookkeeping below
                // out of the sampled types.
                sampler.Open();
                var t = PlayRound(cases[ci], seeds);
                sampler.Close();
                factors[ci].Add(t.Factor);
                cpuFactors[ci].Add(t.CpuFactor);
                bytes[ci].Add(t.Bytes / (double)t.Frames);
                worst[ci] = Math.Max(worst[ci], t.MaxFrameBytes);
                over[ci] += t.FramesOver64;
            }
        // Closed before the probe runs, whose code may be compiled for the first time there and
        // would otherwise show up in the list.
        jit.Close();
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethods;
        jitTime = System.Runtime.JitInfo.GetCompilationTime() - jitTime;
        // The probed runs come after the timed ones so that the probe's cost stays out of the
        // factors. With --no-probe the array is null, and the outputs show null or a dash in its
        // place.
        var garbage = probe ? cases.Select(c => Probe(c, seeds)).ToArray() : null;

        var doc = new Dictionary<string, object?>
        {
            ["mode"] = "realtime",
            ["build"] = typeof(RagdollGame).Assembly.Location,
            ["loadavg"] = LoadAverage(),
            ["warmSeconds"] = Math.Round(warmed, 1),
            ["rounds"] = rounds,
            ["seeds"] = seeds,
            ["methodsCompiledInTimedRounds"] = jitMethods,
            ["compileMsInTimedRounds"] = Math.Round(jitTime.TotalMilliseconds, 1),
            ["cases"] = cases.Select((c, ci) => new Dictionary<string, object?>
            {
                ["case"] = c.Name,
                ["factor"] = Spread(factors[ci]),
                ["factors"] = factors[ci].Select(f => Math.Round(f, 1)).ToArray(),
                ["cpuFactor"] = Spread(cpuFactors[ci]),
                ["bytesPerFrame"] = Spread(bytes[ci]),
                ["maxBytesInACrashFrame"] = worst[ci],
                ["crashFramesOver64B"] = over[ci],
                ["crashFrames"] = garbage is null ? null : Describe(garbage[ci]),
            }).ToArray(),
        };
        // A child writes its document without line breaks, because Alternate parses the last line
        // of the output alone.
        if (json || child) Console.WriteLine(JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = !child }));
        else
        {
            Print(cases, factors, cpuFactors, bytes, garbage, warmed);
            Console.WriteLine($"methods compiled during the timed rounds: {jitMethods}, {jitTime.TotalMilliseconds:F0} ms of compiling");
            // Compiled sleeps for a second before it reads its list, a wait that the JSON output
            // does not have.
            foreach (var (m, n) in jit.Compiled().Take(40)) Console.WriteLine($"  {n} × {m}");
            for (int ci = 0; ci < cases.Length; ci++)
                Console.WriteLine($"{cases[ci].Name}: whole thread, largest crash frame {worst[ci]} B, crash frames over 64 B {over[ci]}");
            Console.WriteLine("sampled types in the timed rounds (one sample about every 100 KB): "
                + string.Join(", ", sampler.ByType().Take(12).Select(x => $"{x.Type} {x.Samples}")));
        }
        return 0;
    }

    /// <summary>
    /// Min, median and max, rounded to one decimal. An even count takes the mean of the middle two:
    /// 100, 110, 130 and 200 give a median of 120. The list must hold at least one value.
    /// </summary>
    static Dictionary<string, double> Spread(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        double median = s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        return new Dictionary<string, double> { ["min"] = Math.Round(s[0], 1), ["median"] = Math.Round(median, 1), ["max"] = Math.Round(s[^1], 1) };
    }

    /// <summary>
    /// Turns the sums into means per crash frame and lists, for each site, the eight sizes seen
    /// most often.
    /// </summary>
    static Dictionary<string, object> Describe(Garbage g) => new()
    {
        ["frames"] = g.Frames,
        ["ownBytesPerFrame"] = Math.Round(g.Own / (double)g.Frames, 2),
        ["ownMaxBytesInAFrame"] = g.OwnMax,
        ["ownFramesOver64B"] = g.OwnFramesOver64,
        ["ownFramesAllocating"] = g.OwnAllocating,
        ["physicsLibraryBytesPerFrame"] = Math.Round(g.Aether / (double)g.Frames, 1),
        ["runEndFrameOwnBytes"] = g.LastFrameOwn,
        ["ownSites"] = g.Sizes.OrderBy(kv => kv.Key, StringComparer.Ordinal).ToDictionary(
            kv => kv.Key, kv => string.Join(", ", kv.Value.OrderByDescending(x => x.Value).Take(8).Select(x => $"{x.Key} B × {x.Value}"))),
    };

    /// <summary>
    /// A missing /proc/loadavg, as on systems without it, raises a kind of IOException and gives
    /// "unknown" rather than ending the bench.
    /// </summary>
    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>Starts a game on the case's map and vehicle, the pose chosen, not yet launched.</summary>
    static (GameHost Host, RunDriver Driver, Func<bool> Over) Begin(Case c, int pose, int seed)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Map = c.Map, Vehicle = c.Vehicle, DataDir = Path.Combine(Path.GetTempPath(), "ragdollcrash-bench") });
        var driver = new RunDriver(host);
        // The host is stepped before the managers are used: the pose is set and the rider looked
        // up on the scene that is there afterwards.
        host.Step(2);
        if (c.Vehicle is null) driver.SelectPose(pose); else driver.SelectSeatPose(pose);
        var pcm = PlayerControlManager.Instance;
        // In a vehicle the rider is the one the vehicle holds, and it is that rider whose RunOver
        // ends the run.
        var rider = c.Vehicle is null ? pcm.playerMovement! : pcm.vehiclesMovement!.playerMovenent;
        bool over = false;
        rider.RunOver += _ => over = true;
        // Full power is charged here, with the handler already attached, so the caller's first
        // frame is the first after the launch and the cap of 60 game seconds counts from this
        // point.
        driver.Charge(1f);
        double t0 = host.Clock.time;
        // The delegate returned as Over is true while the run is still going, and callers loop on
        // it as running. It turns false on RunOver, on a pause or at the cap.
        return (host, driver, () => !over && !BadLogic.pause && host.Clock.time - t0 < 60);
    }

    /// <summary>Every pose of the case over seeds 1..N, the frames after the launch timed.</summary>
    static Tally PlayRound(Case c, int seeds)
    {
        var t = new Tally();
        for (int pose = 0; pose < c.Poses; pose++)
            for (int seed = 1; seed <= seeds; seed++)
            {
                var (host, _, running) = Begin(c, pose, seed);
                // All starting values are read after Begin, so that creating the host and loading
                // the scene stay out of the round's figures.
                long f0 = host.Clock.frameCount;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long w0 = Stopwatch.GetTimestamp();
                long c0 = Desktop.Diagnostics.ThreadCpu.Nanoseconds();
                // Bytes of the frame before, judged one turn late so that the run's last frame
                // never is. Frames of 0, 80 and 4,000 B give a maximum of 80 and one frame over 64
                // B; the 4,000 is dropped when the loop ends.
                long last = 0;
                while (running())
                {
                    long b = GC.GetAllocatedBytesForCurrentThread();
                    host.Frame();
                    // The previous frame was a crash frame: this one followed it.
                    t.MaxFrameBytes = Math.Max(t.MaxFrameBytes, last);
                    if (last > 64) t.FramesOver64++;
                    last = GC.GetAllocatedBytesForCurrentThread() - b;
                }
                t.Wall += Stopwatch.GetElapsedTime(w0).TotalSeconds;
                // Nanoseconds of this thread's processor time, brought to seconds to match Wall.
                t.Cpu += (Desktop.Diagnostics.ThreadCpu.Nanoseconds() - c0) * 1e-9;
                t.Bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                t.Frames += host.Clock.frameCount - f0;
                host.Shutdown();
            }
        return t;
    }

    /// <summary>
    /// Bytes so far in all phases but the library's step and scene loading. The probe's counters
    /// keep growing, so the cost of one frame is the difference between two calls.
    /// </summary>
    static long Own(FrameProbe p)
    {
        long b = 0;
        for (int i = 0; i < p.Bytes.Length; i++) if (i != FrameProbe.WorldStep && i != FrameProbe.Load) b += p.Bytes[i];
        return b;
    }

    /// <summary>
    /// Replays the case's runs through a FrameProbe to split each frame's bytes between our code
    /// and the library. It is kept apart from PlayRound so that nothing here is timed.
    /// </summary>
    static Garbage Probe(Case c, int seeds)
    {
        var g = new Garbage();
        for (int pose = 0; pose < c.Poses; pose++)
            for (int seed = 1; seed <= seeds; seed++)
            {
                var (host, _, running) = Begin(c, pose, seed);
                var p = new FrameProbe(host);
                long lastOwn = 0, lastAether = 0;
                while (running())
                {
                    // Both counters are noted before the frame, since the probe reports running
                    // totals for the run.
                    long o0 = Own(p), a0 = p.Bytes[FrameProbe.WorldStep];
                    p.Frame();
                    lastOwn = Own(p) - o0;
                    lastAether = p.Bytes[FrameProbe.WorldStep] - a0;
                    // If the run is over now, the frame just played was its last. Leaving here
                    // keeps it out of the sums, while lastOwn still holds its bytes for
                    // LastFrameOwn.
                    if (!running()) break;
                    g.Frames++;
                    g.Own += lastOwn;
                    g.Aether += lastAether;
                    g.OwnMax = Math.Max(g.OwnMax, lastOwn);
                    if (lastOwn > 64) g.OwnFramesOver64++;
                    if (lastOwn > 0) g.OwnAllocating++;
                }
                g.LastFrameOwn = Math.Max(g.LastFrameOwn, lastOwn);
                // Adds this run's sizes to those of the earlier runs: 80 B seen 3 times here and 5
                // times before becomes 8.
                foreach (var (where, d) in p.Sizes)
                {
                    if (!g.Sizes.TryGetValue(where, out var into)) g.Sizes[where] = into = new Dictionary<long, int>();
                    foreach (var (size, n) in d) into[size] = into.GetValueOrDefault(size) + n;
                }
                host.Shutdown();
            }
        return g;
    }

    static void Print(Case[] cases, List<double>[] factors, List<double>[] cpuFactors, List<double>[] bytes, Garbage[]? garbage, double warmed)
    {
        Console.WriteLine($"RagdollCrash real time, warm-up {warmed:F1} s, load average {LoadAverage()}");
        Console.WriteLine("| case | × real time min / median / max | × real time on the thread's CPU time, median | B/frame (all, thread) | our B/frame in the crash | our max B in a frame | frames over 64 B | library B/frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        for (int ci = 0; ci < cases.Length; ci++)
        {
            var f = Spread(factors[ci]);
            var b = Spread(bytes[ci]);
            var g = garbage?[ci];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {cases[ci].Name} | {f["min"]:F0} / {f["median"]:F0} / {f["max"]:F0} | {Spread(cpuFactors[ci])["median"]:F0} | {b["median"]:F0} | {(g is null ? "-" : (g.Own / (double)g.Frames).ToString("F2", CultureInfo.InvariantCulture))} | {g?.OwnMax.ToString(CultureInfo.InvariantCulture) ?? "-"} | {g?.OwnFramesOver64.ToString(CultureInfo.InvariantCulture) ?? "-"} | {(g is null ? "-" : (g.Aether / (double)g.Frames).ToString("F0", CultureInfo.InvariantCulture))} |"));
        }
        // Without probed runs there are no allocation sites to list, and the table above has
        // dashes in those columns.
        if (garbage is null) return;
        foreach (var (c, g) in cases.Zip(garbage))
            foreach (var (where, d) in g.Sizes.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                Console.WriteLine($"  {c.Name}, {where}: " + string.Join(", ", d.OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key} B × {kv.Value}")));
    }

    /// <summary>Rounds taken in turns by a child process of the other build and one of this build, each
    /// warming up on its own and playing one round; the figures of each side over its rounds.</summary>
    static int Alternate(string other, int rounds, int seeds, double warm, bool json, string? only)
    {
        // This build is started as a child too, so both sides pay for the same start and warm-up
        // in a new process.
        string self = typeof(RealTimeMode).Assembly.Location;
        var sides = new[] { ("before", other), ("after", self) };
        var results = sides.Select(_ => new List<JsonElement>()).ToArray();
        var loads = new List<string>();
        for (int round = 0; round < rounds; round++)
            for (int si = 0; si < sides.Length; si++)
            {
                // Load averages go into one flat list in the order the children start, so entry 2
                // × round + side belongs to a child: entry 3 is round 1, "after".
                loads.Add(LoadAverage());
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { sides[si].Item2, "realtime", "--child", "--rounds", "1", "--seeds", seeds.ToString(CultureInfo.InvariantCulture), "--warm", warm.ToString(CultureInfo.InvariantCulture) })
                    psi.ArgumentList.Add(a);
                // The garbage figures are taken from the last round, so the children of earlier
                // rounds skip the probe and save its time.
                if (round < rounds - 1) psi.ArgumentList.Add("--no-probe");
                if (only is not null) { psi.ArgumentList.Add("--only"); psi.ArgumentList.Add(only); }
                using var p = Process.Start(psi)!;
                // The output is read to its end before the wait: a child that filled the pipe with
                // nobody reading would block and never exit.
                string output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                // One failed child ends the whole comparison with 1 and no document, since the
                // sides would no longer have the same number of rounds.
                if (p.ExitCode != 0) { Console.Error.WriteLine($"{sides[si].Item1} round {round}: exit {p.ExitCode}"); return 1; }
                // Takes the last line, so anything printed before the document is passed over.
                // Clone makes the element independent of the JsonDocument it was parsed from.
                results[si].Add(JsonDocument.Parse(output.Trim().Split('\n')[^1]).RootElement.Clone());
                if (!json) Console.Error.WriteLine($"round {round + 1} {sides[si].Item1} done");
            }

        var doc = new Dictionary<string, object?>
        {
            ["mode"] = "realtime --against",
            ["rounds"] = rounds,
            ["seeds"] = seeds,
            ["loadavgBeforeEachChild"] = loads,
            ["sides"] = sides.Select((s, si) => new Dictionary<string, object?>
            {
                ["side"] = s.Item1,
                ["build"] = s.Item2,
                ["cases"] = Enumerable.Range(0, results[si][0].GetProperty("cases").GetArrayLength()).Select(ci =>
                {
                    // The same case from each of this side's rounds, matched by position, so the
                    // children of one side must all list their cases in the same order.
                    var rows = results[si].Select(r => r.GetProperty("cases")[ci]).ToList();
                    // A child plays one round, so its median is that round's figure; Spread then
                    // gives min, median and max over the rounds. The crash frames come from the
                    // last row, the one that was probed.
                    return new Dictionary<string, object?>
                    {
                        ["case"] = rows[0].GetProperty("case").GetString(),
                        ["factor"] = Spread(rows.Select(r => r.GetProperty("factor").GetProperty("median").GetDouble()).ToList()),
                        ["cpuFactor"] = Spread(rows.Select(r => r.GetProperty("cpuFactor").GetProperty("median").GetDouble()).ToList()),
                        ["bytesPerFrame"] = Spread(rows.Select(r => r.GetProperty("bytesPerFrame").GetProperty("median").GetDouble()).ToList()),
                        ["crashFrames"] = rows[^1].GetProperty("crashFrames"),
                    };
                }).ToArray(),
            }).ToArray(),
        };
        // The result is JSON with or without --json, which here merely silences the progress lines
        // on the error stream. The relaxed encoder leaves non-ASCII characters in paths readable
        // instead of escaping them.
        Console.WriteLine(JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
        return 0;
    }
}
