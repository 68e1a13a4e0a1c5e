using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace RagdollCrash.Game.Level;

/// <summary>
/// A level made by a player: a map file read by the same reader and held to the same limits as the
/// shipped maps, named by the hash of its content so that the game, its replays and the backend agree
/// on which level a run was played on. Its number and price mean nothing outside the shipped list.
/// </summary>
public sealed record UserLevel(MapData Map, string Hash, string Text)
{
    /// <summary>Hex digits of a level's hash (96 bits): short enough for a board's name.</summary>
    public const int HashLength = 24;

    /// <summary>Reads a level's text; a <see cref="MapFormatException"/> with "file: field: why" when it is refused.</summary>
    public static UserLevel Read(string json, string file) => Named(MapLoader.Parse(json, file));

    /// <summary>A level made of a map in hand (the editor's): named as <see cref="Read"/> would name its file.</summary>
    public static UserLevel Of(MapData map) => Named(map.Copy());

    // The hash is that of the level as the reader sees it, written out again: the same level with other
    // spacing, comments or field order is the same level. Its number and price mean nothing here.
    static UserLevel Named(MapData map)
    {
        map.number = 0;
        map.price = 0;
        string canonical = JsonSerializer.Serialize(map, MapJsonContext.Default.MapData);
        return new UserLevel(map, HashOf(canonical), canonical);
    }

    /// <summary>Reads a level file, its size checked before a byte of it is read.</summary>
    public static UserLevel ReadFile(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new MapFormatException($"{path}: no such file");
            if (info.Length > LevelLimits.MaxFileBytes) throw new MapFormatException($"{path}: size: more than the {LevelLimits.MaxFileBytes} bytes a map file may take");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapFormatException($"{path}: cannot be read ({e.Message})");
        }
        return Read(text, path);
    }

    public static string HashOf(string canonical) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(canonical)))[..HashLength];

    /// <summary>Whether the text has the form of a level's hash (and so is safe in a path, a URL or a log).</summary>
    public static bool IsHash(string? text) => text is { Length: HashLength } && text.All(char.IsAsciiHexDigitLower);
}
