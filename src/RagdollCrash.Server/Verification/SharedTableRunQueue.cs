using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Verification;

/// <summary>
/// The queue of servers that share a database (PostgreSQL): the runs' table itself. A worker takes the
/// oldest pending row, skipping rows that other workers hold, so any number of instances share the work
/// without taking a run twice; a run held too long by an instance that died is taken up again.
/// </summary>
public sealed class SharedTableRunQueue(IGameStore store, VerificationSettings settings) : IRunQueue
{
    readonly SemaphoreSlim submitted = new(0);

    public void Announce(string runId)
    {
        // Wakes one idle worker of this instance at once; the others' workers find the row when they look.
        if (submitted.CurrentCount < settings.Workers) submitted.Release();
    }

    public RunJob Take(CancellationToken ct)
    {
        var poll = TimeSpan.FromSeconds(settings.PollSeconds);
        var stale = TimeSpan.FromSeconds(settings.StaleSeconds);
        while (true)
        {
            var now = DateTimeOffset.UtcNow;
            if (store.ClaimRunAsync(null, now, now - stale, ct).GetAwaiter().GetResult() is { } job) return job;
            submitted.Wait(poll, ct);
        }
    }
}
