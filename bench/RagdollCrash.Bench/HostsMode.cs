using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text.Json;
using RagdollCrash.Game;

namespace RagdollCrash.Bench;

/// <summary>
/// Whole runs on several hosts side by side: each of <c>T</c> threads makes its own hosts and plays the
/// same list of full-power runs (every pose on foot on map 0 and the truck on map 10, seeds 1 and 2),
/// started together. Runs per second over all threads (min, median, max of the rounds), and whether
/// every run's total and full fingerprint equal those of the same run played one by one before, with
/// the bytes allocated and processor time spent per run (host made and shut down included), the full
/// collections and the collector the process runs.
/// </summary>
static class HostsMode
{
    sealed record Job(string? Vehicle, int Map, int Pose, int Seed);

    public static int Execute(string[] args)
    {
        int[] threads = [1, 2, 4, 8];
        int rounds = 3;
        bool json = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--threads" && i + 1 < args.Length && TryCounts(args[++i], out var t)) threads = t;
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r >= 3) rounds = r;
            else if (args[i] == "--json") json = true;
            else { Console.Error.WriteLine($"usage: hosts [--threads 1,2,4] [--rounds N>=3] [--json]; bad argument '{args[i]}'"); return 2; }
        }

        var jobs = new List<Job>();
        int poses = RunSession.PoseCount;
        for (int seed = 1; seed <= 2; seed++)
        {
            for (int pose = 0; pose < poses; pose++) jobs.Add(new Job(null, 0, pose, seed));
            jobs.Add(new Job("TRUCK", 10, 0, seed));
        }

        // One by one on this thread: the reference, and the warm-up.
        var expected = jobs.Select(Play).ToArray();
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) foreach (var j in jobs) Play(j);

        var rows = new List<object>();
        foreach (int n in threads)
        {
            var rates = new List<double>();
            bool equal = true;
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            int fullCollections = GC.CollectionCount(2);
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            for (int round = 0; round < rounds; round++)
            {
                var (seconds, ok) = Together(n, jobs, expected);
                rates.Add(n * jobs.Count / seconds);
                equal &= ok;
            }
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            fullCollections = GC.CollectionCount(2) - fullCollections;
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            int runs = rounds * n * jobs.Count;
            rates.Sort();
            var row = new
            {
                threads = n,
                runsPerSecond = Math.Round(rates[rates.Count / 2], 1),
                runsPerSecondMin = Math.Round(rates[0], 1),
                runsPerSecondMax = Math.Round(rates[^1], 1),
                equal,
                runsPerThread = jobs.Count,
                rounds,
                allocatedKBPerRun = Math.Round(allocated / 1024.0 / runs),
                // The whole process's processor time (the collector's threads too) per run: flat from 1 to
                // T threads means the threads cost each other nothing, whatever the machine's load leaves.
                cpuMsPerRun = Math.Round(cpu.TotalMilliseconds / runs, 2),
                fullCollections,
                gc = GCSettings.IsServerGC ? "server" : "workstation",
            };
            rows.Add(row);
            if (!json)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{n,2} threads: {row.runsPerSecondMin:F1} / {row.runsPerSecond:F1} / {row.runsPerSecondMax:F1} runs/s, equal to one by one: {equal}, {row.allocatedKBPerRun:F0} KB and {row.cpuMsPerRun:F2} processor ms per run, {row.fullCollections} full collections, {row.gc} GC"));
        }
        if (json) Console.WriteLine(JsonSerializer.Serialize(rows));
        return rows.Count > 0 ? 0 : 2;
    }

    static (double Seconds, bool Equal) Together(int threads, List<Job> jobs, (int Total, string Full)[] expected)
    {
        var results = new (int Total, string Full)[threads][];
        var failures = new Exception?[threads];
        using var start = new Barrier(threads + 1);
        var workers = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            int me = t;
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                try { results[me] = jobs.Select(Play).ToArray(); }
                catch (Exception e) { failures[me] = e; }
            });
            workers[t].Start();
        }
        start.SignalAndWait();
        long w0 = Stopwatch.GetTimestamp();
        foreach (var w in workers) w.Join();
        double seconds = Stopwatch.GetElapsedTime(w0).TotalSeconds;
        foreach (var f in failures) if (f is not null) throw new InvalidOperationException("a host failed", f);
        return (seconds, results.All(r => r.SequenceEqual(expected)));
    }

    /// <summary>One full-power run on a host made on the calling thread, to the end or 60 game s.</summary>
    static (int Total, string Full) Play(Job job)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = job.Seed, Vehicle = job.Vehicle, Map = job.Map });
        try
        {
            host.Step(2);
            var driver = new RunDriver(host);
            driver.SelectPose(job.Pose);
            var result = driver.Launch(1f);
            return (result.Total, RunFingerprint.Full(host.CurrentScene));
        }
        finally
        {
            host.Shutdown();
        }
    }

    internal static bool TryCounts(string text, out int[] counts)
    {
        var list = new List<int>();
        counts = [];
        foreach (var p in text.Split(','))
        {
            if (!int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0) return false;
            list.Add(v);
        }
        counts = [.. list];
        return list.Count > 0;
    }
}
