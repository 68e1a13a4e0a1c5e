using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using RagdollCrash.Engine.Data;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>
/// The player's levels: map files in the format of the built-in ones, in the data folder's
/// <c>levels</c> folder, written whole and atomically. The map reader is their validator: what it
/// refuses is shown with its "file: field: why".
/// </summary>
public static class LevelFiles
{
    public const string FolderName = LevelLibrary.FolderName;

    static readonly JsonSerializerOptions Writing = new(MapJsonContext.Default.Options)
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public static string Folder(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>The map's file text, laid out as the built-in files are: a point on one line.</summary>
    public static string Serialize(MapData map)
    {
        var node = JsonSerializer.SerializeToNode(map, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<MapData>)Writing.GetTypeInfo(typeof(MapData)));
        var text = new StringBuilder();
        Write(node, text, "");
        return text.Append('\n').ToString();
    }

    static void Write(JsonNode? node, StringBuilder to, string indent)
    {
        switch (node)
        {
            case JsonObject o:
                to.Append("{\n");
                int i = 0;
                foreach (var (key, value) in o)
                {
                    to.Append(indent).Append("  ").Append(JsonSerializer.Serialize(key, MapJsonContext.Default.String)).Append(": ");
                    Write(value, to, indent + "  ");
                    to.Append(++i < o.Count ? ",\n" : "\n");
                }
                to.Append(indent).Append('}');
                break;
            case JsonArray a when a.All(v => v is JsonValue { } n && n.GetValueKind() == JsonValueKind.Number):
                to.Append('[').AppendJoin(", ", a.Select(v => v!.ToJsonString())).Append(']');
                break;
            case JsonArray a:
                to.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    to.Append(indent).Append("  ");
                    Write(a[k], to, indent + "  ");
                    to.Append(k + 1 < a.Count ? ",\n" : "\n");
                }
                to.Append(indent).Append(']');
                break;
            default:
                to.Append(node?.ToJsonString() ?? "null");
                break;
        }
    }

    /// <summary>A new file's path for a level of this name: its name in lower case with dashes, numbered
    /// when that is taken.</summary>
    public static string NewPath(string dataDir, string levelName)
    {
        var stem = new StringBuilder();
        foreach (char c in levelName.ToLowerInvariant())
            stem.Append(char.IsAsciiLetterOrDigit(c) ? c : '-');
        var name = string.Join('-', stem.ToString().Split('-', StringSplitOptions.RemoveEmptyEntries));
        if (name.Length == 0) name = "level";
        var folder = Folder(dataDir);
        var path = Path.Combine(folder, name + ".json");
        for (int n = 2; DataFile.Exists(path); n++) path = Path.Combine(folder, $"{name}-{n}.json");
        return path;
    }

    /// <summary>Checks the level as the map reader will and writes it. Null when it was written;
    /// otherwise the reason it was not, and the piece that reason names (nothing is written then).</summary>
    public static (string? Problem, PieceRef? Piece) Save(MapData map, string path)
    {
        var text = Serialize(map);
        var bytes = Encoding.UTF8.GetBytes(text);
        if (Check(map, Path.GetFileName(path)) is { Problem: not null } refused) return refused;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            DataFile.Replace(path, "level", s => s.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Debug.LogWarning($"editor: {path} not saved: {e.Message}");
            return ($"Not saved: {e.Message}", null);
        }
        Engine.Logging.Debug.LogInformation($"editor: saved {path} ({bytes.Length} bytes)");
        return (null, null);
    }

    /// <summary>The level checked as the map reader will read its file: null when it would be taken;
    /// otherwise the reason it would not, and the piece that reason names.</summary>
    public static (string? Problem, PieceRef? Piece) Check(MapData map, string file)
    {
        if (LevelRules.LimitProblem(map) is { } limit) return (limit, null);
        try { MapLoader.Parse(Serialize(map), file); }
        catch (MapFormatException e) { return (e.Message, Named(e.Message, file)); }
        return (null, null);
    }

    /// <summary>What opening a file gave: the level (null when not even its fields could be read), the
    /// reader's message when it refused the file, and the piece that message names.</summary>
    public sealed record Opened(MapData? Map, string? Problem, PieceRef? Piece);

    public static Opened Open(string path)
    {
        var file = Path.GetFileName(path);
        string text;
        try
        {
            using var stream = DataFile.OpenRead(path);
            if (stream is null) return new(null, $"{file}: no such file", null);
            if (stream.Length > LevelLimits.MaxFileBytes)
                return new(null, $"{file}: {stream.Length / 1024} KB is more than a level's {LevelLimits.MaxFileBytes / 1024} KB", null);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, $"{file}: {e.Message}", null);
        }
        try { return new(MapLoader.Parse(text, file), null, null); }
        catch (MapFormatException e)
        {
            // Fields that read but break a rule (a polygon that is not convex, a pose missing) are opened
            // for mending; a file that is not even a map's fields is not.
            MapData? fields = null;
            try { fields = DataReader.Read(text, file, MapJsonContext.Default.MapData, m => new MapFormatException(m)); }
            catch (MapFormatException) { }
            return new(fields, e.Message, fields is null ? null : Named(e.Message, file));
        }
    }

    /// <summary>The piece a "file: field: why" message names.</summary>
    public static PieceRef? Named(string message, string file)
    {
        var rest = message.StartsWith(file + ": ", StringComparison.Ordinal) ? message[(file.Length + 2)..] : message;
        return PieceRef.FromField(rest);
    }
}
