using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Game.Sweep;

namespace RagdollCrash.Bench;

/// <summary>
/// The sweep's scaling (<c>sweep --threads 1,2,4,8,N</c>): one mixed grid (on foot, a light and two heavy
/// vehicles, every map, three powers) played by the sweep's own runner on T workers, runs per second for
/// each T. The thread counts take turns round by round, so that the load of others sharing the machine
/// falls on all of them alike; min, median and max over the rounds, the median's share of linear
/// scaling from one worker, and whether every run's total and end state equal those of the runs played
/// one by one first (which also warms the code up).
/// </summary>
static class SweepScaleMode
{
    public static int Execute(string[] args)
    {
        int[] threads = [1, 2, 4, 8, Environment.ProcessorCount];
        int rounds = 3;
        bool json = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--threads" && i + 1 < args.Length && HostsMode.TryCounts(args[++i].Replace("N", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), out var t)) threads = t;
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r >= 3) rounds = r;
            else if (args[i] == "--json") json = true;
            else { Console.Error.WriteLine($"usage: sweep --threads 1,2,4,8,N [--rounds N>=3] [--json]; bad argument '{args[i]}'"); return 2; }
        }
        threads = threads.Distinct().ToArray();
        var grid = new SweepGrid { Maps = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], Vehicles = ["NONE", "SKATE", "TRUCK", "Bulldozers"], Poses = [0], Powers = [0.5f, 0.75f, 1f], Seeds = [1] };
        var cases = grid.Cases();
        string load0 = RealTimeMode.LoadAverage();
        var expected = cases.Select(SweepRunner.Play).Select(r => (r.Result.Total, r.Fingerprint)).ToArray();

        var rates = threads.ToDictionary(n => n, _ => new List<double>());
        var equal = threads.ToDictionary(n => n, _ => true);
        for (int round = 0; round < rounds; round++)
            foreach (int n in threads)
            {
                long t0 = Stopwatch.GetTimestamp();
                var runs = SweepRunner.Run(cases, n);
                double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
                rates[n].Add(cases.Count / seconds);
                equal[n] &= runs.Select(r => (r.Result.Total, r.Fingerprint)).SequenceEqual(expected);
            }

        double one = Median(rates[threads.Contains(1) ? 1 : threads[0]]) / (threads.Contains(1) ? 1 : threads[0]);
        var rows = threads.Select(n =>
        {
            var sorted = rates[n].Order().ToArray();
            double median = Median(sorted);
            return new
            {
                threads = n,
                runsPerSecond = Math.Round(median, 1),
                runsPerSecondMin = Math.Round(sorted[0], 1),
                runsPerSecondMax = Math.Round(sorted[^1], 1),
                ofLinear = Math.Round(median / (one * n), 2),
                equal = equal[n],
            };
        }).ToArray();
        string load1 = RealTimeMode.LoadAverage();
        if (json)
        {
            Console.WriteLine(JsonSerializer.Serialize(new { runs = cases.Count, rounds, cores = Environment.ProcessorCount, loadavgBefore = load0, loadavgAfter = load1, rows }));
        }
        else
        {
            Console.WriteLine($"{cases.Count} runs a round, {rounds} rounds, {Environment.ProcessorCount} cores; load average before {load0}, after {load1}");
            foreach (var r in rows)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.threads,2} threads: {r.runsPerSecondMin:F1} / {r.runsPerSecond:F1} / {r.runsPerSecondMax:F1} runs/s, {r.ofLinear:P0} of linear, equal to one by one: {r.equal}"));
        }
        return rows.All(r => r.equal) ? 0 : 1;
    }

    static double Median(IReadOnlyList<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
