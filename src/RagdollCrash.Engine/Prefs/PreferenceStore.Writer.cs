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

    readonly object sync = new();
    Thread? writerThread;
    Snapshot? waiting;
    bool writing;
    bool stopping;
    bool lastWriteFailed;
    int writes;

    /// <summary>The values of one save, copied on the game thread.</summary>
    sealed record Snapshot(KeyValuePair<string, int>[] Ints, KeyValuePair<string, string>[] Strings);

    /// <summary>How many times the file has been written (successfully) since the store was opened.</summary>
    public int FilesWritten => Volatile.Read(ref writes);

    void Queue(Snapshot values)
    {
        lock (sync)
        {
            waiting = values;
            if (writerThread is null)
            {
                writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "prefs writer" };
                writerThread.Start();
            }
            Monitor.PulseAll(sync);
        }
    }

    /// <summary>Waits until every value saved so far has been written; whether the last write reached
    /// the disk (true when there was nothing to write). <paramref name="timeout"/> null waits for good.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        var until = timeout is { } t ? DateTime.UtcNow + t : DateTime.MaxValue;
        lock (sync)
        {
            while (waiting is not null || writing)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(sync, left > TimeSpan.FromDays(1) ? Timeout.InfiniteTimeSpan : left);
            }
            return !lastWriteFailed;
        }
    }

    void WriteLoop()
    {
        while (true)
        {
            Snapshot values;
            lock (sync)
            {
                while (waiting is null && !stopping) Monitor.Wait(sync);
                if (waiting is null) return;
                values = waiting;
                waiting = null;
                writing = true;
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
                writing = false;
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
            if (Volatile.Read(ref lastWriteFailed) && !IsBusy())
                Debug.LogError($"prefs: the last values could not be written to {FilePath} before the store closed");
            else
                Debug.LogError($"prefs: the disk did not take the last values for {FilePath} within {CloseWait.TotalSeconds:0} s; closing without them");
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

    bool IsBusy()
    {
        lock (sync) return waiting is not null || writing;
    }
}
