using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace RagdollCrash.Desktop.Diagnostics;

/// <summary>
/// How long the window took to show its first frame, counted from the start of the process, and where
/// that time went: the steps on the main thread in order, and the work done beside them on workers.
/// </summary>
internal sealed class StartupTimes
{
    readonly List<(string Name, double Ms, string? Detail)> steps = [];
    readonly List<(string Name, double Ms)> beside = [];
    readonly Lock gate = new();
    long last;

    StartupTimes(double sinceProcessStart)
    {
        SinceProcessStart = sinceProcessStart;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>What ran before the game's own code: the runtime's start and loading our assemblies.</summary>
    public double SinceProcessStart { get; }

    /// <summary>The process's start, read back from the system (to about 10 ms), up to now.</summary>
    public static StartupTimes Begin()
    {
        double before = 0;
        try
        {
            using var self = Process.GetCurrentProcess();
            before = Math.Max(0, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { }
        return new StartupTimes(before);
    }

    /// <summary>Ends a step of the main thread: the time since the last one is put down to it.</summary>
    /// <param name="detail">Its own parts, in brackets after it.</param>
    public void Step(string name, string? detail = null)
    {
        long now = Stopwatch.GetTimestamp();
        lock (gate) steps.Add((name, Stopwatch.GetElapsedTime(last, now).TotalMilliseconds, detail));
        last = now;
    }

    /// <summary>Work that ran on a worker beside the main thread's steps.</summary>
    public void Beside(string name, double ms)
    {
        lock (gate) beside.Add((name, ms));
    }

    /// <summary>From the process's start to the last step.</summary>
    public double TotalMs
    {
        get { lock (gate) return SinceProcessStart + steps.Sum(s => s.Ms); }
    }

    public string Summary()
    {
        var b = new StringBuilder();
        lock (gate)
        {
            b.Append(CultureInfo.InvariantCulture, $"{TotalMs / 1000:0.000} s from the process's start to the first frame (runtime {SinceProcessStart:0} ms");
            foreach (var (name, ms, detail) in steps)
                b.Append(CultureInfo.InvariantCulture, $", {name} {ms:0} ms{(detail is null ? "" : $" ({detail})")}");
            b.Append(')');
            if (beside.Count > 0)
            {
                b.Append("; beside the window:");
                for (int i = 0; i < beside.Count; i++)
                    b.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? " " : ", ")}{beside[i].Name} {beside[i].Ms:0} ms");
            }
        }
        return b.ToString();
    }
}
