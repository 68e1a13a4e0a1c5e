namespace RagdollCrash.Server.Store;

/// <summary>The orders the level list comes in.</summary>
public static class LevelOrder
{
    public const string Newest = "newest", MostPlayers = "players", BestRated = "rated";
    public static readonly string[] All = [Newest, MostPlayers, BestRated];
}
