namespace RagdollCrash.Server.Store;

/// <param name="RunId">On a map's board, the verified run that set the score (its recording can be watched); null on a sum board.</param>
public sealed record RankedScore(long Rank, string PlayerId, long Score, string? RunId = null);
