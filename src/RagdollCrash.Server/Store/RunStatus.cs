namespace RagdollCrash.Server.Store;

/// <summary>The states a run goes through, as stored. A worker's hold is "working", shown as pending.</summary>
public static class RunStatus
{
    public const string Pending = "pending", Working = "working", Verified = "verified", Refused = "refused";
}
