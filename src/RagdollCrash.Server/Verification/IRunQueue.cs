using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Verification;

/// <summary>Where the workers take runs from.</summary>
public interface IRunQueue
{
    /// <summary>A run was just stored pending.</summary>
    void Announce(string runId);

    /// <summary>Blocks until a run is taken for this worker (the store holds it for the worker) or
    /// <paramref name="ct"/> is cancelled.</summary>
    RunJob Take(CancellationToken ct);
}
