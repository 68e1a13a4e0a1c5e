namespace RagdollCrash.Server.Store;

/// <summary>A board keeps the sum of each player's verified bests over the maps; every map has a board
/// of its own beside it, named after the board and the map's number.</summary>
public static class MapBoard
{
    public const string Infix = "-map";

    public static string Of(string board, int map) => board + Infix + map.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The sum board and the map of a map board's name; null for any other name.</summary>
    public static (string Board, int Map)? Parse(string name)
    {
        int at = name.LastIndexOf(Infix, StringComparison.Ordinal);
        if (at <= 0) return null;
        string digits = name[(at + Infix.Length)..];
        if (digits.Length is 0 or > 3 || !digits.All(char.IsAsciiDigit) || (digits.Length > 1 && digits[0] == '0')) return null;
        return (name[..at], int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture));
    }
}
