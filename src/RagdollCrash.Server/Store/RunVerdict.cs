namespace RagdollCrash.Server.Store;

/// <summary>What the replay found: a score on a map (verified), or why the run is not ranked (refused).</summary>
public sealed record RunVerdict(string Id, string PlayerId, string Board, int? Map, long? Score, string? Reason, string? Rules)
{
    public bool Verified => Reason is null;
}
