namespace RagdollCrash.Server.Store;

/// <summary>A level as the list shows it: who made it, when, how many players have a verified run on it and its rating.</summary>
public sealed record PublishedLevel(string Hash, string Name, string AuthorId, long PublishedAt, long Players, long RatingSum, long RatingCount, long Size)
{
    /// <summary>The mean of its ratings (1 to 5), 0 with none.</summary>
    public double Rating => RatingCount == 0 ? 0 : Math.Round((double)RatingSum / RatingCount, 2);
}
