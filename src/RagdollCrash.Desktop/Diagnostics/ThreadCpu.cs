using System.Runtime.InteropServices;

namespace RagdollCrash.Desktop.Diagnostics;

/// <summary>
/// CPU time the calling thread has used, from the kernel. On a busy machine the wall time of a frame
/// also counts the moments the thread waited for a core; this does not, so the two together tell our
/// own work from the machine's load.
/// </summary>
internal static partial class ThreadCpu
{
    const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    static readonly bool available = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try { return ClockGetTime(ClockThreadCpuTime, out _) == 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>The thread's CPU time in nanoseconds, or -1 where the system does not tell it.</summary>
    public static long Nanoseconds()
    {
        if (!available || ClockGetTime(ClockThreadCpuTime, out var t) != 0) return -1;
        return (long)t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }

    /// <summary>Milliseconds between two readings; NaN when either is missing.</summary>
    public static double Milliseconds(long from, long to) => from < 0 || to < 0 ? double.NaN : (to - from) / 1e6;
}
