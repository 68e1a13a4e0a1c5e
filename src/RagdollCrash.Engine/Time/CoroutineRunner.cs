using System.Collections;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Engine.Time;

/// <summary>
/// Runs delayed routines: after the frame callbacks (waits in game time, real time, one frame or a
/// condition), then again at the end of the frame for those waiting for it.
/// </summary>
public sealed class CoroutineRunner(GameClock clock)
{
    readonly List<Coroutine> running = new(32);
    readonly List<Coroutine> added = new(8);
    bool endOfFramePending;

    public int Count => running.Count + added.Count;

    public Coroutine Start(Component? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Runs at once up to its first wait, as engines do.
        Advance(co);
        if (!co.IsDone) added.Add(co);
        return co;
    }

    public void Stop(Coroutine? co)
    {
        if (co is not null) co.IsDone = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var co in running) if (co.Owner == owner) co.IsDone = true;
        foreach (var co in added) if (co.Owner == owner) co.IsDone = true;
    }

    internal void Clear()
    {
        foreach (var co in running) co.IsDone = true;
        foreach (var co in added) co.IsDone = true;
        running.Clear();
        added.Clear();
    }

    /// <summary>Resumes the routines whose wait is over (the regular pass of a frame).</summary>
    internal void Tick()
    {
        Merge();
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsDone || co.atEndOfFrame || co.frame == clock.frameCount) continue;
            if (OwnerGone(co)) { co.IsDone = true; continue; }
            if (co.until is not null)
            {
                if (!co.until()) continue;
                co.until = null;
            }
            else if ((co.realTime ? clock.realtimeSinceStartup : clock.time) < co.resumeAt) continue;
            Advance(co);
        }
        Sweep();
    }

    /// <summary>Resumes the routines waiting for the end of the frame.</summary>
    internal void EndOfFrame()
    {
        if (!endOfFramePending) return;
        endOfFramePending = false;
        Merge();
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsDone || !co.atEndOfFrame) continue;
            co.atEndOfFrame = false;
            if (OwnerGone(co)) { co.IsDone = true; continue; }
            Advance(co);
        }
        Merge();
        Sweep();
    }

    void Merge()
    {
        if (added.Count == 0) return;
        running.AddRange(added);
        added.Clear();
    }

    void Sweep()
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].IsDone) running.RemoveAt(i);
    }

    // Kept out of Advance: a lambda there would make its closure on every resumption.
    static Func<bool> WaitFor(Coroutine inner) => () => inner.IsDone;

    static bool OwnerGone(Coroutine co) => co.Owner is not null && co.Owner.IsDestroyed;

    void Advance(Coroutine co)
    {
        bool more;
        try
        {
            more = co.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Logging.Debug.LogError($"A delayed routine of {co.Owner?.GetType().Name ?? "the scene"} failed: {e}");
            more = false;
        }
        if (!more) { co.IsDone = true; return; }
        // A routine never resumes twice in the frame it last ran in.
        co.frame = clock.frameCount;
        co.resumeAt = 0;
        co.realTime = false;
        co.until = null;
        switch (co.Routine.Current)
        {
            case null:
                co.resumeAt = double.MinValue;
                break;
            case WaitForSeconds w:
                co.resumeAt = clock.time + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                co.realTime = true;
                co.resumeAt = clock.realtimeSinceStartup + w.Seconds;
                break;
            case WaitForEndOfFrame:
                co.atEndOfFrame = true;
                endOfFramePending = true;
                break;
            case WaitUntil u:
                co.until = u.Condition;
                break;
            case Coroutine inner:
                co.until = WaitFor(inner);
                break;
            default:
                co.resumeAt = double.MinValue;
                break;
        }
    }
}
