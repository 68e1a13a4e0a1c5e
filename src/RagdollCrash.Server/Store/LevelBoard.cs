namespace RagdollCrash.Server.Store;

/// <summary>Every published level has a board of its own, named after its hash.</summary>
public static class LevelBoard
{
    public const string Prefix = "LEVEL-";

    public static string Of(string hash) => Prefix + hash;

    /// <summary>The level's hash of a level board's name; null for any other board.</summary>
    public static string? HashOf(string board) =>
        board.StartsWith(Prefix, StringComparison.Ordinal) && Game.Level.UserLevel.IsHash(board[Prefix.Length..]) ? board[Prefix.Length..] : null;
}
