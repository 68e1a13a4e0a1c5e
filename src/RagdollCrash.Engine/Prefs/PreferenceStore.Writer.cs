using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Engine.Prefs;

// The writer thread. A save costs about a millisecond of disk flush, and the game saves once a
// second while the timed reward counts down, so the game thread only hands over a copy of the values
// and the disk is waited on here. One slot holds the newest copy: a save made while the writer is busy
// replaces the copy still waiting, so a burst of saves is written once, with the last values.
public sealed partial class PreferenceStore
{
    /// <summary>How long closing the store waits for the last write before it gives up on it.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);

    /// <summary>How often the idle writer looks for a save. Waking it at each save would cost the
    /// game thread a system call (tens of microseconds on a busy machine); looking costs it nothing.</summary>
    static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(25);

    readonly object sync = new();
    Thread? writerThread;
    // The newest values not yet taken by the writer, and the numbers of the saves handed over and written.
    Snapshot? waiting;
    long handedOver;
    long written;
    bool stopping;
    bool lastWriteFailed;
    int writes;

    /// <summary>The values of one save, copied on the game thread, and the save's number.</summary>
    sealed record Snapshot(KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Strings, long Number);

    /// <summary>How many times the file has been written (successfully) since the store was opened.</summary>
    public int FilesWritten => Volatile.Read(ref writes);

    void Queue(KeyValuePair<string, int>[] ints, KeyValuePair<string, string>[] strings)
    {
        long number = Interlocked.Increment(ref handedOver);
        Volatile.Write(ref waiting, new Snapshot(ints, strings, number));
        if (writerThread is null)
        {
            writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "prefs writer" };
            writerThread.Start();
        }
    }

    /// <summary>Waits until every value saved so far has been written; whether the last write reached
    /// the disk (true when there was nothing to write). <paramref name="timeout"/> null waits for good.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        long target = Volatile.Read(ref handedOver);
        var until = timeout is { } t ? DateTime.UtcNow + t : DateTime.MaxValue;
        lock (sync)
        {
            while (written < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                // Wakes the writer if it is idle between its looks.
                Monitor.PulseAll(sync);
                Monitor.Wait(sync, left > TimeSpan.FromDays(1) ? Timeout.InfiniteTimeSpan : left);
            }
            return !lastWriteFailed;
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            var values = Interlocked.Exchange(ref waiting, null);
            if (values is null)
            {
                lock (sync)
                {
                    if (stopping) return;
                    Monitor.Wait(sync, LookEvery);
                }
                continue;
            }
            bool ok = false;
            try { ok = WriteFile(values); }
            catch (Exception e)
            {
                // Nothing may end this thread while saves are still to come.
                Failed($"could not save {FilePath}: {e.GetType().Name}: {e.Message}", "; the values are kept in memory and the next save tries again");
            }
            lock (sync)
            {
                written = values.Number;
                lastWriteFailed = !ok;
                if (ok) writes++;
                Monitor.PulseAll(sync);
            }
        }
    }

    void FlushAtExit(object? sender, EventArgs e) => Flush(CloseWait);

    void StopWriter()
    {
        if (!Flush(CloseWait))
        {
            bool stuck;
            lock (sync) stuck = written < Volatile.Read(ref handedOver);
            log.LogError(stuck
                ? $"prefs: the disk did not take the last values for {FilePath} within {CloseWait.TotalSeconds:0} s; closing without them"
                : $"prefs: the last values could not be written to {FilePath} before the store closed");
        }
        Thread? thread;
        lock (sync)
        {
            stopping = true;
            thread = writerThread;
            Monitor.PulseAll(sync);
        }
        thread?.Join(TimeSpan.FromSeconds(1));
    }
}
