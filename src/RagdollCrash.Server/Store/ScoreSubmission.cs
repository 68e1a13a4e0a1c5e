namespace RagdollCrash.Server.Store;

/// <param name="Improved">The score beat the player's previous best (or was the first).</param>
public sealed record ScoreSubmission(bool Improved, long Best, long Rank);
