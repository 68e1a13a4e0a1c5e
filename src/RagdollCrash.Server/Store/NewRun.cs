namespace RagdollCrash.Server.Store;

/// <summary>A run as it was submitted: its recording, and the score the player's game saw, when it said.</summary>
public sealed record NewRun(string Id, string PlayerId, string Board, long? ClaimedScore, byte[] Recording, DateTimeOffset SubmittedAt);
