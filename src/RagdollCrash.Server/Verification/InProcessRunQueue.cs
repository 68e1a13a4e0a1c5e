using System.Collections.Concurrent;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Verification;

/// <summary>
/// The queue of a server that has its database to itself (the SQLite file): the ids of the runs to play,
/// in memory. At the start it takes up the runs a stopped server left pending or in hand.
/// </summary>
public sealed class InProcessRunQueue(IGameStore store) : IRunQueue
{
    readonly BlockingCollection<string> ids = new(new ConcurrentQueue<string>());
    readonly DateTimeOffset started = DateTimeOffset.UtcNow;

    public async Task LoadAsync(CancellationToken ct)
    {
        foreach (var id in await store.PendingRunIdsAsync(ct)) ids.Add(id, ct);
    }

    public void Announce(string runId) => ids.Add(runId);

    public RunJob Take(CancellationToken ct)
    {
        while (true)
        {
            string id = ids.Take(ct);
            // Held by no worker of this process but one from before its start: that server stopped mid-job.
            if (store.ClaimRunAsync(id, DateTimeOffset.UtcNow, started, ct).GetAwaiter().GetResult() is { } job) return job;
        }
    }
}
