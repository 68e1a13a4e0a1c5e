/*
 * Plays each pose at five power ratios over seeds 1..N and collects the results as one cell per
 * pose and ratio. The tables and the four kinds of check are then worked out from that one list,
 * without playing the runs again. Each failed check adds to a counter, and the counter alone
 * decides between exit code 0 and 1; a bad argument returns 2 before anything is played. The
 * closing table of neighbouring ratios plays fresh runs of its own and has no say in the exit
 * code.
 */
using System.Globalization;
using RagdollCrash.Game;

namespace RagdollCrash.Bench;

/// <summary>
/// The tuning's table: every pose at power ratios 0, 0.25, 0.5, 0.75 and 1 over a few seeds, with the
/// total, the bones, the air time and how soon after the release the first scored hit came. It then
/// says which of the tuning's promises hold: a launch without power scores at most a fifth of a full
/// launch, the mean total over the poses rises with power, a full launch breaks bones in the crash and
/// not at take-off, and a fall from the start block breaks none.
/// </summary>
static class SweepMode
{
    /// <summary>
    /// The checks below read the means by position (0, 2 and 4) and look cells up by exact equality
    /// with 0f and 1f, so a change of order, length or end values here has to be carried into them.
    /// </summary>
    static readonly float[] Ratios = [0f, 0.25f, 0.5f, 0.75f, 1f];
    /// <summary>A first hit sooner than this after a full-power release is a take-off hit, not a crash.</summary>
    const double TakeOffSeconds = 0.5;

    /// <summary>
    /// Runs[i] belongs to seed i + 1. The averages are computed anew on each read and would throw
    /// on an empty array, which cannot come up because the seed count is at least 1.
    /// </summary>
    sealed record Cell(string Pose, float Ratio, SimulationResult[] Runs)
    {
        public double Total => Runs.Average(r => r.Total);
        public double Bones => Runs.Average(r => r.Bones);
        public double Air => Runs.Average(r => r.AirTime);
        public double Flips => Runs.Average(r => r.Flips);
        /// <summary>
        /// Runs without a hit are dropped before the minimum is taken. If none is left, a single
        /// NaN stands in so that Min does not throw, and the NaN is then turned into null: hits of
        /// none, 1.2 and 0.9 give 0.9, while three times none gives null.
        /// </summary>
        public double? EarliestHit => Runs.Where(r => r.FirstHitSeconds is not null).Select(r => r.FirstHitSeconds!.Value).DefaultIfEmpty(double.NaN).Min() is double m && !double.IsNaN(m) ? m : null;
    }

    public static int Execute(string[] args)
    {
        int seeds = 3;
        for (int i = 0; i < args.Length; i++)
        {
            // The value is consumed inside the condition, so after "--seeds 0" the index already
            // stands on the value and the message names '0'; a lone "--seeds" at the end is named
            // itself.
            if (args[i] == "--seeds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s > 0) seeds = s;
            else { Console.Error.WriteLine($"usage: sweep [--seeds N]; bad argument '{args[i]}'"); return 2; }
        }
        int poses = RunSession.PoseCount;
        var cells = new List<Cell>();
        for (int pose = 0; pose < poses; pose++)
            foreach (float ratio in Ratios)
            {
                var runs = new SimulationResult[seeds];
                for (int seed = 1; seed <= seeds; seed++)
                    runs[seed - 1] = Simulation.Run(new SimulationOptions { Pose = pose, Power = ratio, Seed = seed });
                // The pose name becomes the key for the checks below. It has to differ between
                // poses, since Single throws when two cells match.
                cells.Add(new Cell(runs[0].PoseName, ratio, runs));
            }

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"Sweep: {poses} poses × power ratios {string.Join(", ", Ratios.Select(r => r.ToString(c)))}, seeds 1..{seeds} (means over the seeds; totals per seed in brackets)");
        Console.WriteLine("| pose | ratio | total | totals | bones | air s | flips | first hit s (earliest) |");
        Console.WriteLine("|---|---:|---:|---|---:|---:|---:|---:|");
        foreach (var cell in cells)
            Console.WriteLine(string.Create(c,
                $"| {cell.Pose} | {cell.Ratio:0.00} | {cell.Total:F0} | {string.Join(" / ", cell.Runs.Select(r => r.Total))} | {cell.Bones:0.0} | {cell.Air:0.00} | {cell.Flips:0.0} | {(cell.EarliestHit is double h ? h.ToString("0.00", c) : "none")} |"));
        Console.WriteLine();
        Console.WriteLine("| ratio | mean total over the poses |");
        Console.WriteLine("|---:|---:|");
        // Each cell holds equally many runs, so the mean of the cell means equals the mean over
        // all runs at that ratio. Comparing floats with == works because the cells carry the very
        // values of Ratios.
        var means = Ratios.Select(r => cells.Where(x => x.Ratio == r).Average(x => x.Total)).ToArray();
        for (int i = 0; i < Ratios.Length; i++) Console.WriteLine(string.Create(c, $"| {Ratios[i]:0.00} | {means[i]:F0} |"));

        Console.WriteLine();
        int broken = 0;
        foreach (var pose in cells.Select(x => x.Pose).Distinct())
        {
            // A pose passes when its powerless total is at most a fifth of the full one: with 1000
            // at full power, 200 passes and 201 fails. Each failing pose counts once. A full total
            // of 0 skips the division and prints infinity as the share.
            double zero = cells.Single(x => x.Pose == pose && x.Ratio == 0f).Total;
            double full = cells.Single(x => x.Pose == pose && x.Ratio == 1f).Total;
            bool ok = zero <= full / 5;
            if (!ok) broken++;
            Console.WriteLine(string.Create(c, $"{(ok ? "ok  " : "FAIL")} {pose}: ratio 0 scores {zero:F0}, {(full > 0 ? zero / full : double.PositiveInfinity):0.00} of ratio 1 ({full:F0}); at most 0.20"));
        }
        // Both steps must be strict rises, so equal means fail. The means at 0.25 and 0.75 are
        // printed above but not tested here.
        bool rising = means[0] < means[2] && means[2] < means[4];
        if (!rising) broken++;
        Console.WriteLine(string.Create(c, $"{(rising ? "ok  " : "FAIL")} mean total rises from ratio 0 to 0.5 to 1: {means[0]:F0} < {means[2]:F0} < {means[4]:F0}"));
        // Collects the offending full-power runs with their seeds. The null test has to stand by
        // itself, because comparing null with a number is false and would let a run without a hit
        // pass. A first hit at exactly 0.5 s is accepted.
        var takeOff = cells.Where(x => x.Ratio == 1f).SelectMany(x => x.Runs.Select((r, i) => (x, r, seed: i + 1)))
            .Where(t => t.r.FirstHitSeconds is null || t.r.FirstHitSeconds < TakeOffSeconds || t.r.Bones == 0).ToList();
        // However many runs offend, this promise adds one to the counter; the list after it names
        // each of them.
        if (takeOff.Count > 0) broken++;
        string takeOffList = string.Join(", ", takeOff.Select(t => string.Create(c, $"{t.x.Pose} seed {t.seed}: first hit {t.r.FirstHitSeconds:0.00} s, {t.r.Bones} bones")));
        Console.WriteLine(string.Create(c, $"{(takeOff.Count == 0 ? "ok  " : "FAIL")} at full power the first scored hit comes {TakeOffSeconds} s or more after the release and bones break{(takeOff.Count == 0 ? "" : ": " + takeOffList)}"));
        // The same flattening for the drops at ratio 0, where one broken bone in one run is enough
        // to fail the promise.
        var dropBones = cells.Where(x => x.Ratio == 0f).SelectMany(x => x.Runs.Select((r, i) => (x, r, seed: i + 1))).Where(t => t.r.Bones > 0).ToList();
        if (dropBones.Count > 0) broken++;
        Console.WriteLine($"{(dropBones.Count == 0 ? "ok  " : "FAIL")} no bone breaks in a ratio-0 drop" +
            (dropBones.Count == 0 ? "" : ": " + string.Join(", ", dropBones.Select(t => $"{t.x.Pose} seed {t.seed}: {t.r.Bones}"))));

        // The runs do not depend on the seed, so the spread is shown on neighbouring ratios instead.
        Console.WriteLine();
        Console.WriteLine("Neighbouring ratios, seed 1: mean total (min-max)");
        Console.WriteLine("| pose | 0.40-0.60 | 0.85-1.00 |");
        Console.WriteLine("|---|---:|---:|");
        // These ratios are played separately because most of them are not in Ratios, so the cells
        // above cannot supply them.
        float[] halfBand = [0.4f, 0.45f, 0.5f, 0.55f, 0.6f], fullBand = [0.85f, 0.9f, 0.95f, 1f];
        var bandMeans = new List<(double Half, double Full)>();
        for (int pose = 0; pose < poses; pose++)
        {
            var h = halfBand.Select(r => Simulation.Run(new SimulationOptions { Pose = pose, Power = r, Seed = 1 })).ToArray();
            var f = fullBand.Select(r => Simulation.Run(new SimulationOptions { Pose = pose, Power = r, Seed = 1 })).ToArray();
            // Kept per pose so that the last row is a mean of pose means, in which each pose
            // weighs the same.
            bandMeans.Add((h.Average(x => x.Total), f.Average(x => x.Total)));
            Console.WriteLine(string.Create(c, $"| {h[0].PoseName} | {h.Average(x => x.Total):F0} ({h.Min(x => x.Total)}-{h.Max(x => x.Total)}) | {f.Average(x => x.Total):F0} ({f.Min(x => x.Total)}-{f.Max(x => x.Total)}) |"));
        }
        Console.WriteLine(string.Create(c, $"| all poses | {bandMeans.Average(b => b.Half):F0} | {bandMeans.Average(b => b.Full):F0} |"));
        return broken == 0 ? 0 : 1;
    }
}
