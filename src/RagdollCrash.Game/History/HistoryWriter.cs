using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using RagdollCrash.Engine.Logging;

namespace RagdollCrash.Game.History;

/// <summary>
/// Writes finished runs into the history on a thread of its own, so that the frame that ends a run only
/// hands its record over: a disk flush, a file another process holds locked or a history being set
/// aside is waited on here. A run that finds the file busy waits in the queue and is tried again; none
/// is dropped while the game runs.
/// </summary>
public sealed class HistoryWriter : IDisposable
{
    /// <summary>How long closing waits for the runs still queued.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(10);
    static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(200);
    static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(10);
    /// <summary>A run that fails this often for a reason other than a busy file is given up (logged).</summary>
    const int Attempts = 5;

    readonly string path;
    readonly GameLog log;
    readonly ConcurrentQueue<RunRecord> queue = new();
    readonly object sync = new();
    Thread? thread;
    HistoryDatabase? db;
    long handedOver;
    long done;
    bool stopping;

    public HistoryWriter(string path, GameLog log)
    {
        this.path = path;
        this.log = log;
    }

    public string Path => path;

    /// <summary>Runs handed over and not yet written.</summary>
    public long Waiting => Volatile.Read(ref handedOver) - Volatile.Read(ref done);

    /// <summary>Set once the writer has opened the history (made it, brought it up to date or set a bad
    /// one aside), or found that it cannot.</summary>
    public WaitHandle Opened => opened.WaitHandle;

    readonly ManualResetEventSlim opened = new();

    /// <summary>Starts the writer, which opens the history at once: a bad file is set aside as the game
    /// starts, not at the end of the first run.</summary>
    public void Start()
    {
        lock (sync)
        {
            if (stopping || thread is not null) return;
            thread = new Thread(WriteLoop) { IsBackground = true, Name = "history writer" };
            thread.Start();
        }
    }

    /// <summary>Hands a run to the writer; returns at once.</summary>
    public void Add(RunRecord run)
    {
        queue.Enqueue(run);
        Interlocked.Increment(ref handedOver);
        Start();
        lock (sync) Monitor.Pulse(sync);
    }

    /// <summary>Waits until every run handed over so far is written (or given up); false when
    /// <paramref name="timeout"/> ran out first. Null waits for good.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        long target = Volatile.Read(ref handedOver);
        var until = timeout is { } t ? DateTime.UtcNow + t : DateTime.MaxValue;
        lock (sync)
        {
            while (Volatile.Read(ref done) < target)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.PulseAll(sync);
                Monitor.Wait(sync, left > TimeSpan.FromDays(1) ? Timeout.InfiniteTimeSpan : left);
            }
        }
        return true;
    }

    void WriteLoop()
    {
        OpenAndRead();
        opened.Set();
        var retry = FirstRetry;
        int failures = 0;
        while (true)
        {
            if (!queue.TryPeek(out var run))
            {
                lock (sync)
                {
                    if (stopping) return;
                    if (queue.IsEmpty) Monitor.Wait(sync, TimeSpan.FromSeconds(1));
                }
                continue;
            }
            if (Write(run, failures, out bool busy))
            {
                queue.TryDequeue(out _);
                Finished();
                retry = FirstRetry;
                failures = 0;
                continue;
            }
            if (!busy && ++failures >= Attempts)
            {
                log.LogError($"history: a run of map {run.Map} ({run.Total} points, {run.PlayedAt:yyyy-MM-dd HH:mm:ss}) could not be kept after {Attempts} tries; it is left out");
                queue.TryDequeue(out _);
                Finished();
                failures = 0;
                continue;
            }
            lock (sync)
            {
                if (stopping) return;
                Monitor.Wait(sync, retry);
            }
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LongestRetry.Ticks));
        }
    }

    // Reading every table once finds a page damaged past the first (set aside now, not at the first run
    // written), and readies the reading code, so the history screen opens warm.
    void OpenAndRead()
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                db = HistoryDatabase.Open(path, log);
                db.Summary();
                return;
            }
            catch (SqliteException e) when (HistoryDatabase.IsDamage(e) && db is not null && attempt == 0)
            {
                var damaged = db;
                db = null;
                try { damaged.SetAside($"it cannot be read ({e.Message})", log); }
                catch (IOException) { return; }
            }
            catch (Exception e)
            {
                // Nothing may end this thread: the runs to come still need it.
                log.LogWarning($"history: {path} cannot be opened ({e.GetType().Name}: {e.Message}); finished runs wait and it is tried again");
                db = null;
                return;
            }
        }
    }

    void Finished()
    {
        Interlocked.Increment(ref done);
        lock (sync) Monitor.PulseAll(sync);
    }

    bool Write(RunRecord run, int failures, out bool busy)
    {
        busy = false;
        try
        {
            db ??= HistoryDatabase.Open(path, log);
            db.Add(run);
            return true;
        }
        catch (SqliteException e) when (HistoryDatabase.IsBusy(e))
        {
            // Another process holds the file (a tool reading it, a copy being made): the run waits.
            if (failures == 0) log.LogInformation($"history: {path} is busy ({e.Message}); the run waits and is tried again");
            busy = true;
            return false;
        }
        catch (SqliteException e) when (HistoryDatabase.IsDamage(e) && db is not null)
        {
            try { db.SetAside($"it was found damaged while a run was written ({e.Message})", log); }
            catch (IOException) { }
            db = null;
            return false;
        }
        catch (Exception e)
        {
            log.LogWarning($"history: a run could not be written to {path} ({e.GetType().Name}: {e.Message}); it is tried again");
            db = null;
            return false;
        }
    }

    /// <summary>Writes what is queued (waiting at most <see cref="CloseWait"/>) and stops the thread.</summary>
    public void Dispose()
    {
        if (!Flush(CloseWait))
            log.LogError($"history: {Waiting} finished run(s) could not be written to {path} before the game closed");
        Thread? t;
        lock (sync)
        {
            stopping = true;
            t = thread;
            Monitor.PulseAll(sync);
        }
        t?.Join(TimeSpan.FromSeconds(1));
    }
}
