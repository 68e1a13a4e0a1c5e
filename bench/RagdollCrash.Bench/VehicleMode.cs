/*
 * Plays every combination of vehicle, seat pose, power ratio and seed, and judges the physics by
 * what the probes saw. Execute parses the options, warms the process up, then calls Play for each
 * combination and collects one Run per game. The three Print methods work from that list, so a new
 * figure has to be stored in Run first. The switches own and physics are static, set while parsing
 * and read by Play; ownSizes is filled through OwnBytes and printed by PrintSpeed. The exit code
 * is 0 when every run kept the limits, 1 when one did not or no vehicle was found, and 2 for a bad
 * argument.
 */
using System.Diagnostics;
using System.Globalization;
using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Bench;

/// <summary>
/// Every vehicle in every seat pose at power ratios 0, 0.1, 0.5 and 1 over seeds: that each run ends
/// within the cap, that no number goes bad, that nothing is thrown faster than 200 m/s, and that no
/// joint still holding comes apart by more than 0.3 m; with the crash figures and the speed and
/// garbage of the frames after the launch, per vehicle.
/// </summary>
static class VehicleMode
{
    /// <summary>
    /// PrintCrashes selects runs by exact comparison with these values and has 0.1, 0.5 and 1
    /// written out again for its second table. Dropping one of them here would leave that table
    /// averaging an empty list, which throws.
    /// </summary>
    static readonly float[] Ratios = [0f, 0.1f, 0.5f, 1f];
    /// <summary>
    /// The speed must stay below its limit while the gap may equal its own: 200 m/s fails, 0.3 m
    /// passes.
    /// </summary>
    const float MaxSpeed = 200f;
    const float MaxGap = 0.3f;

    /// <summary>
    /// One game's figures. Outcome is "result" (scored), "reset" (over without a score) or
    /// "timeout". Frames, Steps, Bytes and Wall cover only the frame loop after the launch, and
    /// OwnBytes is 0 without --own.
    /// </summary>
    sealed record Run(string Vehicle, int Seat, float Ratio, int Seed, string Outcome, double GameSeconds, bool NotFinite,
        float TopSpeed, float Gap, string GapName, float Travel, int Parts, int PartsTotal, bool RiderOut, int Bones, int Total,
        long Frames, long Steps, long Bytes, double Wall, long OwnBytes, int InsideEnd, int InsideMost);

    /// <summary>Plays the frames through <see cref="FrameProbe"/> to tell our bytes from Aether's.</summary>
    static bool own;
    static Engine.Physics.PhysicsSettings physics = Engine.Physics.PhysicsSettings.ForNewRuns;
    /// <summary>
    /// For each place in the code: allocation size in bytes to the number of times it was seen,
    /// summed over the runs.
    /// </summary>
    static readonly Dictionary<string, Dictionary<long, int>> ownSizes = new(StringComparer.Ordinal);

    public static int Execute(string[] args)
    {
        int seeds = 3;
        float cap = 60f;
        bool each = false;
        for (int i = 0; i < args.Length; i++)
        {
            // The index moves on while the value is being read, so for "--seeds 0" the usage line
            // names '0' as the bad argument. --physics moves it only after a successful parse and
            // so names the option itself.
            if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0) seeds = s;
            else if (args[i] == "--cap" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && c > 0f) cap = c;
            else if (args[i] == "--each") each = true;
            else if (args[i] == "--own") own = true;
            else if (args[i] == "--physics" && i + 1 < args.Length && Engine.Physics.PhysicsSettings.Parse(args[i + 1]) is { } ph) { physics = ph; i++; }
            else { Console.Error.WriteLine($"usage: vehicles [--seeds N] [--cap GAME_SECONDS] [--each] [--own] [--physics contact-triggers|default|legacy|V/P[/SWEEP]]; bad argument '{args[i]}'"); return 2; }
        }
        var catalogue = VehicleCatalogue.Shipped;
        if (catalogue.Count == 0) { Console.Error.WriteLine("the vehicle files could not be read"); return 1; }
        Console.WriteLine($"RagdollCrash vehicles: {catalogue.Count} vehicles × every seat pose × ratios {string.Join(", ", Ratios.Select(r => r.ToString(CultureInfo.InvariantCulture)))} × seeds 1..{seeds}, cap {cap} game s");
        Console.WriteLine($"{Environment.ProcessorCount} logical CPUs, .NET {Environment.Version}, physics {physics}");

        // Warm-up: tiered compilation makes the first runs several times slower.
        var warm = Stopwatch.StartNew();
        // The clock is looked at only between passes, so the whole catalogue is played at least
        // once and the warm-up may take longer than 3 s.
        while (warm.Elapsed.TotalSeconds < 3)
            foreach (var v in catalogue) Play(v.name, 0, 1f, 1, cap);
        Console.WriteLine($"warm-up: {warm.Elapsed.TotalSeconds:F1} s");
        // With --own the warm-up games have already added their sizes; without this they would be
        // mixed into the measured ones.
        ownSizes.Clear();

        var runs = new List<Run>();
        foreach (var v in catalogue)
            for (int seat = 0; seat < v.seats.Count; seat++)
                foreach (float ratio in Ratios)
                    for (int seed = 1; seed <= seeds; seed++)
                    {
                        // Four ratios and three seeds make 12 games per seat pose, so a vehicle
                        // with two seat poses plays 24.
                        var r = Play(v.name, seat, ratio, seed, cap);
                        runs.Add(r);
                        if (each) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Vehicle} seat {r.Seat} ratio {r.Ratio} seed {r.Seed}: {r.Outcome} in {r.GameSeconds:F1} s, parts {r.Parts}/{r.PartsTotal}, out {r.RiderOut}, bones {r.Bones}, total {r.Total}, top {r.TopSpeed:F0} m/s, gap {r.Gap:F2} ({r.GapName})"));
                    }

        PrintStability(runs, cap);
        PrintCrashes(runs, catalogue);
        PrintSpeed(runs, catalogue);
        // Stricter than having ended: a run whose last frame carried it past the cap fails too,
        // and so does one with a limb inside the level at the end. The most limbs inside at any
        // moment is only reported.
        bool ok = runs.All(r => r.Outcome != "timeout" && r.GameSeconds <= cap && !r.NotFinite && r.TopSpeed < MaxSpeed && r.Gap <= MaxGap && r.InsideEnd == 0);
        Console.WriteLine(ok ? "stability: every run within the limits" : "stability: SOME RUNS BROKE A LIMIT (see above)");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Plays one game under the probes. The measured stretch is the frame loop alone: host, driver
    /// and probes are created before the counters are read, and the shutdown comes after.
    /// </summary>
    static Run Play(string name, int seat, float ratio, int seed, float cap)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Vehicle = name, Physics = physics });
        var driver = new RunDriver(host);
        host.Step(2);
        driver.SelectSeatPose(seat);
        var vehicle = PlayerControlManager.Instance.vehiclesMovement!;
        var rider = vehicle.playerMovenent;
        // This value also keeps the loop going: only the RunOver handler changes it. A run stopped
        // by the cap or by a pause keeps "timeout" and so fails the stability check.
        string outcome = "timeout";
        int total = 0;
        rider.RunOver += _ =>
        {
            bool scored = ScoreManager.Instance.checkScore();
            outcome = scored ? "result" : "reset";
        };
        var probe = new RideProbe(rider, vehicle);
        var frameProbe = own ? new FrameProbe(host) : null;
        driver.Charge(ratio);
        double t0 = host.Clock.time;
        long f0 = host.Clock.frameCount, s0 = host.Clock.fixedStepCount;
        // Counts what this thread allocates, the probes' own allocations during the loop included.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long w0 = Stopwatch.GetTimestamp();
        while (outcome == "timeout" && host.Clock.time - t0 < cap && !BadLogic.pause)
        {
            // FrameProbe plays the frame itself in place of the host, so exactly one of the two
            // may be called. The ride probe samples after it, once per frame.
            if (frameProbe is null) host.Frame(); else frameProbe.Frame();
            probe.Sample();
        }
        // Time and bytes are taken straight after the loop, before the record and its strings are
        // built.
        double wall = Stopwatch.GetElapsedTime(w0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        // Runs that ended in a reset or a timeout keep 0 and pull the mean totals down.
        if (outcome == "result") total = ScoreManager.Instance.TotalScore;
        // Reads the vehicle and rider while the host is still up. The number of parts a vehicle
        // has is the length of wheelScripts.
        var r = new Run(name, seat, ratio, seed, outcome, host.Clock.time - t0, probe.NotFinite, probe.TopSpeed, probe.WorstGap, probe.WorstGapName,
            probe.SuspensionTravel, vehicle.PartsBroken, vehicle.wheelScripts.Length, vehicle.PlayerExit, rider.countTimeBone, total,
            host.Clock.frameCount - f0, host.Clock.fixedStepCount - s0, bytes, wall, frameProbe is null ? 0 : OwnBytes(frameProbe), probe.LimbsInsideNow, probe.LimbsInsideMost);
        host.Shutdown();
        return r;
    }

    /// <summary>
    /// Sums the bytes of every section except the physics step: sections of 10, 500 and 5 bytes
    /// with the step in the middle give 15. It also merges the run's sizes into ownSizes, so it
    /// must be called just once per run.
    /// </summary>
    static long OwnBytes(FrameProbe p)
    {
        long b = 0;
        for (int i = 0; i < p.Bytes.Length; i++) if (i != FrameProbe.WorldStep) b += p.Bytes[i];
        foreach (var (where, d) in p.Sizes)
        {
            if (!ownSizes.TryGetValue(where, out var into)) ownSizes[where] = into = new Dictionary<long, int>();
            // A size not seen before at this place starts from 0.
            foreach (var (size, n) in d) into[size] = into.GetValueOrDefault(size) + n;
        }
        return b;
    }

    static void PrintStability(List<Run> runs, float cap)
    {
        Console.WriteLine();
        Console.WriteLine("Stability per vehicle (all seat poses, ratios and seeds)");
        Console.WriteLine("| vehicle | runs | ended | longest game s | not finite | top speed m/s | worst joint gap m (where) | most suspension travel m |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---|---:|");
        foreach (var g in runs.GroupBy(r => r.Vehicle))
        {
            // Takes the whole run rather than the largest number, so that the gap is printed with
            // the joint it belongs to.
            var worst = g.MaxBy(r => r.Gap)!;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {g.Key} | {g.Count()} | {g.Count(r => r.Outcome != "timeout" && r.GameSeconds <= cap)} | {g.Max(r => r.GameSeconds):F1} | {g.Count(r => r.NotFinite)} | {g.Max(r => r.TopSpeed):F1} | {worst.Gap:F3} ({worst.GapName}) | {g.Max(r => r.Travel):F2} |"));
        }
        // Ended here asks only for an outcome, while the rows above also want the cap kept. A run
        // that finished in the frame crossing the cap is counted here but not there.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all: {runs.Count} runs, {runs.Count(r => r.Outcome != "timeout")} ended, longest {runs.Max(r => r.GameSeconds):F1} game s, {runs.Count(r => r.NotFinite)} not finite, top speed {runs.Max(r => r.TopSpeed):F1} m/s, worst gap {runs.Max(r => r.Gap):F3} m, limbs inside the level at the end {runs.Sum(r => r.InsideEnd)} (most at once in a run {runs.Max(r => r.InsideMost)}, runs with any {runs.Count(r => r.InsideMost > 0)})"));
    }

    static void PrintCrashes(List<Run> runs, IReadOnlyList<VehicleData> catalogue)
    {
        Console.WriteLine();
        Console.WriteLine("Crashes from seat pose 0 (means over the seeds): parts broken / rider out / bones / total");
        Console.WriteLine("| vehicle | mass kg | " + string.Join(" | ", Ratios.Select(r => "ratio " + r.ToString(CultureInfo.InvariantCulture))) + " |");
        Console.WriteLine("|---|---:|" + string.Concat(Ratios.Select(_ => "---|")));
        foreach (var v in catalogue)
        {
            // The body and all its parts; the rider is not included.
            float mass = v.mass + v.parts.Sum(p => p.mass);
            var cells = Ratios.Select(ratio =>
            {
                // Comparing floats exactly works because the ratio is stored unchanged from
                // Ratios. The list holds one run per seed and seeds is at least 1, so g[0] exists.
                var g = runs.Where(r => r.Vehicle == v.name && r.Seat == 0 && r.Ratio == ratio).ToList();
                return string.Create(CultureInfo.InvariantCulture, $"{g.Average(r => r.Parts):0.#}/{g[0].PartsTotal} · {g.Count(r => r.RiderOut)}/{g.Count} out · {g.Average(r => r.Bones):0.#} bones · {g.Average(r => r.Total):F0}");
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {v.name} | {mass:F0} | {string.Join(" | ", cells)} |"));
        }
        Console.WriteLine();
        Console.WriteLine("Every seat pose (means over the seeds): parts broken / bones / total; a run that left the rider seated is marked SEATED");
        Console.WriteLine("| vehicle | seat | pose | ratio 0.1 | ratio 0.5 | ratio 1 |");
        Console.WriteLine("|---|---:|---|---|---|---|");
        foreach (var v in catalogue)
            for (int seat = 0; seat < v.seats.Count; seat++)
            {
                var cells = new[] { 0.1f, 0.5f, 1f }.Select(ratio =>
                {
                    var g = runs.Where(r => r.Vehicle == v.name && r.Seat == seat && r.Ratio == ratio).ToList();
                    // Counted for every ratio but shown only at full power.
                    int seated = g.Count(r => !r.RiderOut);
                    return string.Create(CultureInfo.InvariantCulture, $"{g.Average(r => r.Parts):0.#} / {g.Average(r => r.Bones):0.#} / {g.Average(r => r.Total):F0}")
                        + (ratio == 1f && seated > 0 ? $" SEATED {seated}/{g.Count}" : "");
                });
                Console.WriteLine($"| {v.name} | {seat} | {v.seats[seat].pose} | {string.Join(" | ", cells)} |");
            }
        // Average throws on an empty list, hence the check: there is nothing here if every vehicle
        // has a single seat pose.
        var other = runs.Where(r => r.Seat > 0 && r.Ratio == 1f).ToList();
        if (other.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"other seat poses at ratio 1: {other.Average(r => r.Parts):F1} parts broken on average, rider out in {other.Count(r => r.RiderOut)} of {other.Count}, {other.Average(r => r.Bones):F1} bones"));
    }

    static void PrintSpeed(List<Run> runs, IReadOnlyList<VehicleData> catalogue)
    {
        Console.WriteLine();
        Console.WriteLine("Speed and garbage of the frames after the launch (all runs of the vehicle, ride probe included)");
        Console.WriteLine("| vehicle | frames | × real time | steps/s | µs/frame | B/frame |" + (own ? " ours B/frame |" : ""));
        Console.WriteLine("|---|---:|---:|---:|---:|---:|" + (own ? "---:|" : ""));
        foreach (var v in catalogue)
        {
            var g = runs.Where(r => r.Vehicle == v.name).ToList();
            // Sums first and divides after, so a long run weighs more than a short one. With 3000
            // frames in 0.5 s of wall time the row shows 166.7 µs per frame.
            long frames = g.Sum(r => r.Frames), steps = g.Sum(r => r.Steps), bytes = g.Sum(r => r.Bytes);
            double wall = g.Sum(r => r.Wall);
            // Game time played, at the host's fixed length of a frame; divided by the wall time it
            // gives the multiple of real time.
            double play = frames * (double)GameHost.FrameSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {v.name} | {frames} | {play / wall:F0} | {steps / wall:F0} | {wall * 1e6 / frames:F1} | {bytes / (double)frames:F1} |")
                + (own ? string.Create(CultureInfo.InvariantCulture, $" {g.Sum(r => r.OwnBytes) / (double)frames:F2} |") : ""));
        }
        if (!own) return;
        Console.WriteLine("Sizes of our allocations (outside Aether's step; bytes × times, over all the runs):");
        if (ownSizes.Count == 0) Console.WriteLine("  none");
        // Ordinal order keeps the output the same from run to run. Up to eight sizes are shown per
        // place, the most frequent first, not those with the most bytes.
        foreach (var (where, d) in ownSizes.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            Console.WriteLine($"  {where}: " + string.Join(", ", d.OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key} B × {kv.Value}")));
    }
}
