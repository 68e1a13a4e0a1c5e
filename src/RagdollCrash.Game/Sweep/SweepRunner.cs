using RagdollCrash.Engine;

namespace RagdollCrash.Game.Sweep;

/// <summary>
/// Plays a sweep's cases on hosts side by side: each of the worker threads takes the next case, builds
/// its own host for it on its thread, plays the launch and shuts the host down. A host holds all of a
/// run's state, so the figures are those of the same run played alone, whatever the number of workers.
/// </summary>
public static class SweepRunner
{
    /// <summary>Plays every case and returns the runs in the cases' order.</summary>
    /// <param name="jobs">Worker threads (at least 1; more than the cases are not started).</param>
    /// <param name="progress">Called after each run with the number done so far, from a worker thread.</param>
    public static SweepRun[] Run(IReadOnlyList<SweepCase> cases, int jobs, Action<int>? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        var runs = new SweepRun[cases.Count];
        int next = -1, done = 0;
        Exception? failure = null;
        void Work()
        {
            int i;
            while (Volatile.Read(ref failure) is null && (i = Interlocked.Increment(ref next)) < cases.Count)
            {
                try
                {
                    runs[i] = Play(cases[i]);
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref failure, new InvalidOperationException($"run {cases[i]} failed: {e.Message}", e), null);
                    return;
                }
                progress?.Invoke(Interlocked.Increment(ref done));
            }
        }
        var workers = Enumerable.Range(0, Math.Min(jobs, Math.Max(1, cases.Count)))
            .Select(n => new Thread(Work) { Name = $"sweep {n}", IsBackground = true }).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        if (failure is not null) throw failure;
        return runs;
    }

    /// <summary>One case played on a host of its own, built and shut down on the calling thread.</summary>
    public static SweepRun Play(SweepCase c)
    {
        var options = c.Options;
        GameHost host = Simulation.CreateHost(options);
        try
        {
            var result = Simulation.Play(host, options);
            return new SweepRun(c, result, RunFingerprint.Full(host.CurrentScene));
        }
        finally
        {
            host.Shutdown();
        }
    }
}
