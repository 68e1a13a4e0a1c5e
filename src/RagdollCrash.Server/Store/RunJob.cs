namespace RagdollCrash.Server.Store;

/// <summary>A run taken by a worker to be played again.</summary>
public sealed record RunJob(string Id, string PlayerId, string Board, long? ClaimedScore, byte[] Recording);
