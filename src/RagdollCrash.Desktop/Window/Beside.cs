using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace RagdollCrash.Desktop.Window;

/// <summary>
/// Work started on a thread of its own while the main thread opens the window (which takes a quarter
/// of a second under a software GL and needs nothing from it). A dedicated thread rather than the pool:
/// the game host keeps per-thread state, and the builder's thread must end with the build.
/// </summary>
internal sealed class Beside<T>
{
    readonly Thread thread;
    T? result;
    ExceptionDispatchInfo? failure;

    public Beside(string name, Func<T> work)
    {
        thread = new Thread(() =>
        {
            long t0 = Stopwatch.GetTimestamp();
            try { result = work(); }
            catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
            Milliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        })
        { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>How long the work took on its thread (known once it is done).</summary>
    public double Milliseconds { get; private set; }

    /// <summary>Waits for the work; its exception, if it threw, is thrown here as it was.</summary>
    public T Result()
    {
        thread.Join();
        failure?.Throw();
        return result!;
    }

    /// <summary>Waits for the work and hands back what it made, or nothing if it threw (when it is
    /// no longer wanted and only needs cleaning up).</summary>
    public T? ResultOrDefault()
    {
        thread.Join();
        return failure is null ? result : default;
    }
}
