namespace RagdollCrash.Server.Store;

public sealed record RankedScore(long Rank, string PlayerId, long Score);
