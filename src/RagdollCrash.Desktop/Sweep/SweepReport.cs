using System.Globalization;
using RagdollCrash.Game.Sweep;

namespace RagdollCrash.Desktop.Sweep;

/// <summary>
/// What a sweep's runs say, as text: a summary per map and per way to ride, how the totals follow the
/// power, and the grid's oddities (a way to ride or a map whose totals barely move with the power or the
/// map, runs that scored at take-off, runs that never came to rest, half power far beating full power).
/// </summary>
internal static class SweepReport
{
    /// <summary>A first scored hit sooner than this after a launch of <see cref="TakeOffPower"/> or more came
    /// before any crash: at take-off. A weaker launch drops the rider off its start, and that fall is its crash.</summary>
    public const double TakeOffSeconds = 0.5;
    public const float TakeOffPower = 0.75f;
    /// <summary>Means whose smallest is at least this share of their largest count as flat.</summary>
    public const double FlatShare = 0.9;
    /// <summary>The share of (ride, map) cases in which full power must score at least as much as half.</summary>
    public const double PowerTarget = 0.9;
    const int Listed = 12;

    public static double Median(IEnumerable<int> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2.0;
    }

    /// <summary>The power checks' figures, for the report and the bench.</summary>
    internal sealed record PowerChecks(int Cases, int FullAtLeastHalf, IReadOnlyList<(float Power, double Mean)> MeanByPower, int HalfCases, int HalfResets)
    {
        public double Share => Cases == 0 ? double.NaN : (double)FullAtLeastHalf / Cases;
        public bool Rising
        {
            get
            {
                var steps = MeanByPower.Where(p => p.Power >= 0.25f).ToArray();
                for (int i = 1; i < steps.Length; i++) if (!(steps[i].Mean > steps[i - 1].Mean)) return false;
                return steps.Length >= 2;
            }
        }
    }

    public static PowerChecks Check(IReadOnlyList<SweepRun> runs)
    {
        var byCase = runs.GroupBy(r => (r.Case.Ride, r.Case.Map)).ToArray();
        int cases = 0, ok = 0, halfCases = 0, halfResets = 0;
        foreach (var g in byCase)
        {
            var half = g.Where(r => r.Case.Power == 0.5f).ToArray();
            var full = g.Where(r => r.Case.Power == 1f).ToArray();
            if (half.Length > 0 && full.Length > 0)
            {
                cases++;
                if (Median(full.Select(r => r.Result.Total)) >= Median(half.Select(r => r.Result.Total))) ok++;
            }
            if (half.Length > 0 && !half[0].Case.OnFoot)
            {
                halfCases++;
                if (half.Any(r => r.Result.Outcome == "reset")) halfResets++;
            }
        }
        var means = runs.GroupBy(r => r.Case.Power).OrderBy(g => g.Key).Select(g => (g.Key, g.Average(r => (double)r.Result.Total))).ToArray();
        return new PowerChecks(cases, ok, means, halfCases, halfResets);
    }

    public static void Write(IReadOnlyList<SweepRun> runs, TextWriter w)
    {
        var c = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(c, $"{runs.Count} runs"));
        w.WriteLine();
        Table(w, "map", runs.GroupBy(r => r.Case.Map.ToString(c)));
        w.WriteLine();
        Table(w, "ride", runs.GroupBy(r => r.Case.Vehicle));
        w.WriteLine();

        var checks = Check(runs);
        w.WriteLine("| power | mean total |");
        w.WriteLine("|---:|---:|");
        foreach (var (power, mean) in checks.MeanByPower) w.WriteLine(string.Create(c, $"| {power:0.00} | {mean:F0} |"));
        w.WriteLine();
        if (checks.Cases > 0)
            w.WriteLine(string.Create(c, $"{Mark(checks.Share >= PowerTarget)} full power scores at least half power's median in {checks.FullAtLeastHalf} of {checks.Cases} (ride, map) cases ({checks.Share:P0}; at least {PowerTarget:P0})"));
        if (checks.MeanByPower.Count(p => p.Power >= 0.25f) >= 2)
            w.WriteLine($"{Mark(checks.Rising)} the mean total rises at every step of power from 0.25: {string.Join(" → ", checks.MeanByPower.Where(p => p.Power >= 0.25f).Select(p => p.Mean.ToString("F0", c)))}");
        if (checks.HalfCases > 0)
            w.WriteLine(string.Create(c, $"{Mark(checks.HalfResets == 0)} a half-power launch on a vehicle scores: {checks.HalfResets} of {checks.HalfCases} (seat, map) cases reset with no score"));
        w.WriteLine();
        Oddities(runs, w);
    }

    static string Mark(bool ok) => ok ? "ok  " : "FAIL";

    static void Table(TextWriter w, string what, IEnumerable<IGrouping<string, SweepRun>> groups)
    {
        var c = CultureInfo.InvariantCulture;
        w.WriteLine($"| {what} | runs | results | resets | timeouts | mean total | median | max |");
        w.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var g in groups)
        {
            var totals = g.Select(r => r.Result.Total).ToArray();
            w.WriteLine(string.Create(c,
                $"| {g.Key} | {totals.Length} | {g.Count(r => r.Result.Outcome == "result")} | {g.Count(r => r.Result.Outcome == "reset")} | {g.Count(r => r.Result.Outcome == "timeout")} | {totals.Average():F0} | {Median(totals):F0} | {totals.Max()} |"));
        }
    }

    /// <summary>The oddities as lines; none found is one line saying so.</summary>
    public static IReadOnlyList<string> FindOddities(IReadOnlyList<SweepRun> runs)
    {
        var c = CultureInfo.InvariantCulture;
        var found = new List<string>();
        void Flat(string what, IEnumerable<IGrouping<string, SweepRun>> groups, Func<SweepRun, float> by, string over)
        {
            foreach (var g in groups)
            {
                var means = g.GroupBy(by).Select(x => x.Average(r => (double)r.Result.Total)).ToArray();
                if (means.Length < 2 || means.Max() <= 0) continue;
                if (means.Min() >= FlatShare * means.Max())
                    found.Add(string.Create(c, $"flat: {what} {g.Key}: the mean total stays within {means.Min():F0}-{means.Max():F0} over {means.Length} {over}"));
            }
        }
        Flat("ride", runs.GroupBy(r => r.Case.Vehicle), r => r.Case.Power, "powers");
        Flat("ride", runs.GroupBy(r => r.Case.Vehicle), r => r.Case.Map, "maps");
        Flat("map", runs.GroupBy(r => r.Case.Map.ToString(c)), r => r.Case.Power, "powers");

        foreach (var g in runs.GroupBy(r => (r.Case.Ride, r.Case.Map)))
        {
            double half = Median(g.Where(r => r.Case.Power == 0.5f).Select(r => r.Result.Total));
            double full = Median(g.Where(r => r.Case.Power == 1f).Select(r => r.Result.Total));
            if (half > 2 * full)
                found.Add(string.Create(c, $"backwards: {g.Key.Ride} on map {g.Key.Map}: half power's median {half:F0} is {(full > 0 ? half / full : double.PositiveInfinity):0.0}× full power's {full:F0}"));
        }

        void Runs(string what, Func<SweepRun, bool> odd, Func<SweepRun, string> detail)
        {
            var list = runs.Where(odd).ToArray();
            if (list.Length == 0) return;
            string shown = string.Join(", ", list.Take(Listed).Select(r => $"{Name(r.Case)} ({detail(r)})"));
            found.Add(string.Create(c, $"{what}: {list.Length} run{(list.Length == 1 ? "" : "s")}: {shown}{(list.Length > Listed ? ", …" : "")}"));
        }
        Runs("scored at take-off", r => r.Case.Power >= TakeOffPower && r.Result.FirstHitSeconds < TakeOffSeconds, r => string.Create(c, $"first hit {r.Result.FirstHitSeconds:0.00} s after the release"));
        Runs("never came to rest", r => r.Result.Outcome == "timeout", r => string.Create(c, $"{r.Result.GameSeconds:0} game s"));
        return found;
    }

    static void Oddities(IReadOnlyList<SweepRun> runs, TextWriter w)
    {
        var found = FindOddities(runs);
        w.WriteLine(found.Count == 0 ? "Oddities: none" : $"Oddities ({found.Count}):");
        foreach (var line in found) w.WriteLine("- " + line);
    }

    public static string Name(SweepCase c) => string.Create(CultureInfo.InvariantCulture, $"map {c.Map} {c.Ride} power {c.Power:0.##} seed {c.Seed}");
}
