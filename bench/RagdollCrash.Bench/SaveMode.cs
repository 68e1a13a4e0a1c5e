using System.Diagnostics;
using System.Globalization;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Bench;

/// <summary>
/// <c>save</c>: what a save of the preferences costs the game thread. It times a save that waits for
/// the disk (the old way, for comparison) and the game's save, which hands the values to the writer
/// thread, both in a burst (the writer busy flushing the file the whole time) and at the countdown's
/// pace of one save a frame.
/// </summary>
static class SaveMode
{
    public static int Execute(string[] args)
    {
        int count = args.Length > 1 && args[0] == "--saves" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        var folder = Directory.CreateTempSubdirectory("ragdollcrash-bench-save-").FullName;
        try
        {
            using var store = PreferenceStore.Open(folder);
            // A store the size of a played game's: about sixty keys.
            for (int i = 0; i < 60; i++) store.SetInt("key" + i.ToString(CultureInfo.InvariantCulture), i);
            store.TrySave();

            // Warm up the code paths, so the first timings are not the JIT's.
            for (int i = 0; i < 200; i++) { store.SetInt("time", i); store.Save(); }
            store.Flush();
            var waited = Time(count / 10, i => { store.SetInt("time", i); store.TrySave(); });
            int before = store.FilesWritten;
            var burst = Time(count, i => { store.SetInt("time", -i); store.Save(); });
            store.Flush();
            int burstWrites = store.FilesWritten - before;
            var paced = Time(count / 10, i => { store.SetInt("time", i + 1); store.Save(); }, between: () => Thread.Sleep(16));
            store.Flush();
            var setOnly = Time(count / 10, i => store.SetInt("time", -i - 1), between: () => Thread.Sleep(16));
            Console.WriteLine($"setting a value alone, a frame apart: {setOnly}");

            Console.WriteLine($"save, waiting for the disk: {waited}");
            Console.WriteLine($"save to the writer, burst:  {burst} ({count} saves, {burstWrites} files written)");
            Console.WriteLine($"save to the writer, a frame apart: {paced}");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static string Time(int n, Action<int> save, Action? between = null)
    {
        var us = new double[n];
        for (int i = 0; i < n; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            save(i);
            us[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            between?.Invoke();
        }
        Array.Sort(us);
        return string.Create(CultureInfo.InvariantCulture, $"p50 {us[n / 2]:0.0} µs, p99 {us[n * 99 / 100]:0.0} µs, max {us[^1]:0.0} µs");
    }
}
