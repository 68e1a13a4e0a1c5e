/*
 * Measures headless runs and prints the results as tables. Execute plays each pose and seed twice:
 * Plain drives the host directly for wall time and bytes, and Probed repeats the run through a
 * FrameProbe for the split by phase, which keeps the cost of probing out of the plain timings.
 * Continuous collision is a static setting of the physics library, so it is set before the runs
 * start and put back afterwards. The figures are gathered per setting and pose in Totals, then
 * handed to the Print methods.
 */
using System.Diagnostics;
using System.Globalization;
using RagdollCrash.Engine;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace RagdollCrash.Bench;

/// <summary>
/// Plain stopwatch harness: whole runs on foot at full power, headless, for every pose and seed,
/// with the physics library's continuous collision on and off. Times and bytes are counted over the
/// frames after the launch only (the scene build and the charge are left out).
/// </summary>
static class RunMode
{
    /// <summary>
    /// Plain and Probed both launch with this ratio, so the two runs of a seed start from the same
    /// charge.
    /// </summary>
    const float Ratio = 1f;

    /// <summary>
    /// Sums over the seeds of one pose under one collision setting. Frames, Steps, Bytes and Wall
    /// come from the plain runs, while Probes holds one instrumented run for each seed; the two
    /// sources have their own step counts and should not be mixed in a ratio.
    /// </summary>
    sealed class Totals
    {
        public int Runs;
        public long Frames, Steps, Bytes;
        public double Wall;
        public readonly List<FrameProbe> Probes = new();
    }

    public static int Execute(string[] args)
    {
        int runs = 3;
        float cap = 60f;
        bool each = false;
        for (int i = 0; i < args.Length; i++)
        {
            // The index moves on to the value before it is parsed, so for "--runs 0" the usage
            // message names 0 as the bad argument, not the option.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0) runs = r;
            else if (args[i] == "--each") each = true;
            else if (args[i] == "--cap" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && c > 0f) cap = c;
            else { Console.Error.WriteLine($"usage: run [--runs N] [--cap GAME_SECONDS] [--each]; bad argument '{args[i]}'"); return 2; }
        }

        Console.WriteLine($"RagdollCrash headless runs on foot, power ratio {Ratio}, seeds 1..{runs}, cap {cap} game s");
        Console.WriteLine($"{Environment.ProcessorCount} logical CPUs, {Cpu()}, .NET {Environment.Version}, server GC {System.Runtime.GCSettings.IsServerGC}");
        int poses = RunSession.PoseCount;

        // Warm-up: tiered compilation makes the first steps several times slower.
        bool ccdDefault = AetherSettings.ContinuousPhysics;
        // WarmUp puts the collision setting back itself, so the value saved above is still the one
        // in force when the measured loops begin.
        var warm = WarmUp(cap, seconds: 3);
        Console.WriteLine($"warm-up: {warm.TotalSeconds:F1} s");

        using var sampler = new AllocationSampler();
        var results = new List<(bool Ccd, int Pose, string Name, Totals T)>();
        foreach (bool ccd in new[] { true, false })
        {
            AetherSettings.ContinuousPhysics = ccd;
            for (int pose = 0; pose < poses; pose++)
            {
                var t = new Totals();
                string name = "";
                for (int seed = 1; seed <= runs; seed++)
                {
                    // The sampler is handed over only with continuous collision on, which is what
                    // the heading in PrintSamples promises.
                    var p = Plain(pose, seed, cap, ccd ? sampler : null);
                    name = p.Name;
                    t.Runs++;
                    t.Frames += p.Frames;
                    t.Steps += p.Steps;
                    t.Bytes += p.Bytes;
                    t.Wall += p.Wall;
                    // The same pose, seed and cap are played again under the probe, without the
                    // sampler, to learn where the time and bytes of a frame go.
                    var probe = Probed(pose, seed, cap, null);
                    t.Probes.Add(probe);
                    // Printing both frame counts shows whether the plain and the instrumented run
                    // of a seed had the same length.
                    if (each) Console.WriteLine($"CCD {(ccd ? "on" : "off")} pose {pose} seed {seed}: {p.Frames} frames plain, {probe.Frames} frames instrumented");
                }
                results.Add((ccd, pose, name, t));
            }
        }
        // The last pass of the loop leaves the static setting off, and later code in this process
        // would inherit that.
        AetherSettings.ContinuousPhysics = ccdDefault;

        PrintRuns(results);
        PrintPhases(results.Where(r => r.Ccd).SelectMany(r => r.T.Probes).ToList(), "continuous collision on (Aether's default)");
        PrintPhases(results.Where(r => !r.Ccd).SelectMany(r => r.T.Probes).ToList(), "continuous collision off");
        PrintSamples(sampler.ByType());
        return 0;
    }

    /// <summary>Three runs are not enough for the code to reach its final tier: every pose is played, plain
    /// and instrumented, with continuous collision on and off, for three rounds and at least
    /// <paramref name="seconds"/> wall seconds.</summary>
    public static TimeSpan WarmUp(float cap, double seconds)
    {
        bool ccdDefault = AetherSettings.ContinuousPhysics;
        int poses = RunSession.PoseCount;
        var warm = Stopwatch.StartNew();
        // The clock is looked at only between rounds, so a round that has begun is played to its
        // end and the warm-up can last longer than asked. With 5 poses a round is 5 × 2 settings ×
        // 2 kinds of run = 20 runs.
        for (int round = 0; round < 3 || warm.Elapsed.TotalSeconds < seconds; round++)
            foreach (bool ccd in new[] { true, false })
            {
                AetherSettings.ContinuousPhysics = ccd;
                for (int pose = 0; pose < poses; pose++)
                {
                    Plain(pose, 1, cap);
                    Probed(pose, 1, cap, null);
                }
            }
        AetherSettings.ContinuousPhysics = ccdDefault;
        return warm.Elapsed;
    }

    /// <summary>
    /// What one plain run yields. Frames, steps and bytes are differences from readings taken just
    /// after the launch, not totals since the host was created.
    /// </summary>
    readonly record struct RunFigures(string Name, long Frames, long Steps, long Bytes, double Wall);

    static RunFigures Plain(int pose, int seed, float cap, AllocationSampler? sampler = null)
    {
        var s = RunSession.Start(pose, seed);
        s.Launch(Ratio);
        var host = s.Host;
        // Building the scene has already stepped the host, so the counters are not at zero here;
        // the starting values are subtracted at the end to leave the frames after the launch.
        long f0 = host.Clock.frameCount, st0 = host.Clock.fixedStepCount;
        // Opening the sampler before the first byte and time readings, and closing it after the
        // last ones, keeps the cost of both calls out of the figures.
        sampler?.Open();
        // This counter covers the calling thread alone, so allocations made by other threads
        // during the run are not in Bytes.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        while (s.Running(cap)) host.Frame();
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        sampler?.Close();
        var r = new RunFigures(s.PoseName, host.Clock.frameCount - f0, host.Clock.fixedStepCount - st0, bytes, wall);
        // Shutdown comes after the clock has been read and outside the timed span, so tearing down
        // the scene does not weigh on the result.
        host.Shutdown();
        return r;
    }

    /// <summary>
    /// Plays the same run as Plain, but each frame goes through the probe instead of the host, and
    /// the probe is returned with its counters filled.
    /// </summary>
    static FrameProbe Probed(int pose, int seed, float cap, AllocationSampler? sampler)
    {
        var s = RunSession.Start(pose, seed);
        s.Launch(Ratio);
        var probe = new FrameProbe(s.Host);
        sampler?.Open();
        // A latch for the first flight: the first frame that ends with the rider not in the air
        // clears it for good. Air, air, ground, air therefore counts 2 flight frames, and later
        // bounces add nothing.
        bool flying = true;
        while (s.Running(cap))
        {
            probe.Frame();
            if (flying && s.Rider.isAir) probe.FlightFrames++;
            else flying = false;
        }
        sampler?.Close();
        s.Host.Shutdown();
        return probe;
    }

    static void PrintRuns(List<(bool Ccd, int Pose, string Name, Totals T)> results)
    {
        Console.WriteLine();
        Console.WriteLine("Whole runs (frames after the launch; means over the seeds)");
        Console.WriteLine("| CCD | pose | runs | frames/run | steps/run | play s/run | wall ms/run | × real time | steps/s | µs/frame | B/frame (frame) | B/step (World.Step) |");
        Console.WriteLine("|---|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (ccd, pose, name, t) in results)
        {
            // Simulated time comes from the frame count, not from a clock. Divided by the wall
            // time it gives the real-time factor: 20 s of play in 0.1 s of wall time prints 200.
            double play = t.Frames * (double)GameHost.FrameSeconds;
            // The bytes per step come from the instrumented runs and are divided by those runs'
            // own steps. The callbacks phase is added to the world step here, whereas PrintPhases
            // lists the two apart.
            long stepBytes = t.Probes.Sum(p => p.Bytes[FrameProbe.WorldStep] + p.Bytes[FrameProbe.Callbacks]);
            long probeSteps = t.Probes.Sum(p => p.Steps);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {(ccd ? "on" : "off")} | {pose} {name} | {t.Runs} | {t.Frames / (double)t.Runs:F0} | {t.Steps / (double)t.Runs:F0} | {play / t.Runs:F2} | {t.Wall * 1000 / t.Runs:F1} | {play / t.Wall:F0} | {t.Steps / t.Wall:F0} | {t.Wall * 1e6 / t.Frames:F1} | {t.Bytes / (double)t.Frames:F1} | {stepBytes / (double)Math.Max(1, probeSteps):F1} |"));
        }
        foreach (bool ccd in new[] { true, false })
        {
            var all = results.Where(r => r.Ccd == ccd).Select(r => r.T).ToList();
            // The totals are summed before dividing, so a pose with long runs weighs more in this
            // line than one with short runs; it is not the mean of the rows above.
            long frames = all.Sum(t => t.Frames), steps = all.Sum(t => t.Steps), bytes = all.Sum(t => t.Bytes);
            double wall = all.Sum(t => t.Wall), play = frames * (double)GameHost.FrameSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"all poses, CCD {(ccd ? "on" : "off")}: {play / wall:F0}× real time, {steps / wall:F0} steps/s, {wall * 1e6 / frames:F1} µs/frame, {bytes / (double)frames:F1} B/frame"));
        }
    }

    /// <summary>
    /// Merges the probes of one collision setting and prints bytes and time by phase, then
    /// allocations by component and size, coroutines, flight and contacts. It needs at least one
    /// probe, since Average and Min throw on an empty list; Execute adds one for each pose and
    /// seed.
    /// </summary>
    static void PrintPhases(List<FrameProbe> probes, string title)
    {
        long frames = probes.Sum(p => p.Frames), steps = probes.Sum(p => p.Steps);
        Console.WriteLine();
        Console.WriteLine($"Where a frame goes, {title}: {frames} frames, {steps} physics steps (instrumented copy of GameHost.Frame)");
        Console.WriteLine("| phase | B/frame | B/step | µs/frame | share of time |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        // Shares are taken of the ticks summed over the phases, so time spent outside the measured
        // phases does not enter the percentages.
        double totalTicks = probes.Sum(p => p.Ticks.Sum());
        for (int i = 0; i < FrameProbe.PhaseNames.Length; i++)
        {
            long b = probes.Sum(p => p.Bytes[i]);
            // Ticks become microseconds per frame through the stopwatch frequency: 5,000,000 ticks
            // at 1,000,000,000 a second over 1000 frames print as 5.00.
            long ticks = probes.Sum(p => p.Ticks[i]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {FrameProbe.PhaseNames[i]} | {b / (double)frames:F1} | {b / (double)Math.Max(1, steps):F1} | {ticks * 1e6 / Stopwatch.Frequency / frames:F2} | {100 * ticks / totalTicks:F1}% |"));
        }
        // Only the world step is left out of this sum, so bytes of the callbacks phase count as
        // the game's own.
        long ours = 0;
        for (int i = 0; i < FrameProbe.PhaseNames.Length; i++) if (i != FrameProbe.WorldStep) ours += probes.Sum(p => p.Bytes[i]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"our own code (every phase but Aether's World.Step): {ours / (double)frames:F1} B/frame, {ours} B over {frames} frames"));
        var comps = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var p in probes)
            foreach (var kv in p.ByComponent) comps[kv.Key] = comps.GetValueOrDefault(kv.Key) + kv.Value;
        if (comps.Count == 0) Console.WriteLine("components: no allocation in any FixedUpdate or Update");
        foreach (var kv in comps.OrderByDescending(kv => kv.Value))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kv.Key}: {kv.Value / (double)frames:F1} B/frame"));
        Console.WriteLine("Sizes of the allocations outside the physics library (bytes × times, over all the runs):");
        // Two levels, place and then size in bytes, with the number of times as the value. Counts
        // from different probes are added up, so one line per place covers all the runs.
        var sizes = new Dictionary<string, Dictionary<long, int>>(StringComparer.Ordinal);
        foreach (var p in probes)
            foreach (var (where, d) in p.Sizes)
            {
                if (!sizes.TryGetValue(where, out var into)) sizes[where] = into = new Dictionary<long, int>();
                foreach (var (size, n) in d) into[size] = into.GetValueOrDefault(size) + n;
            }
        // The eight sizes shown for a place are the most frequent ones, not those with the most
        // bytes in total.
        foreach (var (where, d) in sizes.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            Console.WriteLine($"  {where}: " + string.Join(", ", d.OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key} B × {kv.Value}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Coroutines begun: {probes.Sum(p => p.CoroutinesBegunInDispatch)} during contact dispatch, {probes.Sum(p => p.CoroutinesBegunInUpdate)} during Update"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Rider in the air after the launch: {probes.Average(p => p.FlightFrames):F0} frames on average, {probes.Min(p => p.FlightFrames)} at least"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Contacts of the world per step: {probes.Sum(p => p.AllContacts) / (double)Math.Max(1, steps):F1}, of which with a sensor {probes.Sum(p => p.SensorContacts) / (double)Math.Max(1, steps):F1}"));
        var sensors = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var p in probes)
            foreach (var (k, v) in p.SensorContactsByObject) sensors[k] = sensors.GetValueOrDefault(k) + v;
        foreach (var (k, v) in sensors.OrderByDescending(kv => kv.Value).Take(10))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sensor × other '{k}': {v / (double)Math.Max(1, steps):F1} contacts/step"));
    }

    /// <summary>
    /// Prints the first fifteen entries in the order the caller passes them; nothing is sorted
    /// here.
    /// </summary>
    static void PrintSamples(List<(string Type, long Bytes, int Samples)> byType)
    {
        Console.WriteLine();
        Console.WriteLine("Types of the garbage during the runs with CCD on (runtime allocation sampling, ~1 sample / 100 KB)");
        if (byType.Count == 0) Console.WriteLine("  no samples (less than ~100 KB allocated)");
        foreach (var (type, bytes, samples) in byType.Take(15))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {type}: {samples} samples, ~{bytes / 1024.0:F0} KB"));
    }

    /// <summary>
    /// Reads the processor name from the Linux proc file: the text after the first colon of the
    /// first "model name" line, trimmed. Where the file does not exist the exception is an
    /// IOException, so other systems fall through to the fixed text.
    /// </summary>
    static string Cpu()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
                if (line.StartsWith("model name", StringComparison.Ordinal)) return line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "unknown CPU";
    }
}
