using System.Globalization;
using System.Text;
using System.Text.Json;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The analytics events of the game, one JSON line each, appended to <c>analytics.jsonl</c> in the
/// data folder (kept in memory when there is none). The file is the queue: how many of its lines the
/// backend has taken is kept in the saved progress, so events of a launch that ended offline go out
/// with the next one that reaches the backend.
/// </summary>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Lines of the file the backend has taken.</summary>
    public const string SentKey = "EVENTSSENT";

    readonly string? path;
    readonly List<string> memory = new();

    public AnalyticsLog(string? dataDir) => path = dataDir is null ? null : Path.Combine(dataDir, FileName);

    public string? FilePath => path;

    /// <summary>One event line: the name and when it happened on this machine.</summary>
    public static string Line(string name, DateTime when) =>
        JsonSerializer.Serialize(new EventLine(name, new DateTimeOffset(DateTime.SpecifyKind(when, DateTimeKind.Local)).ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture)), LineOptions);

    // The log is read by people and the backend, never put into a page: "+01:00" stays readable.
    static readonly JsonSerializerOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    sealed record EventLine(
        [property: System.Text.Json.Serialization.JsonPropertyName("name")] string Name,
        [property: System.Text.Json.Serialization.JsonPropertyName("time")] string Time);

    public void Append(string name, DateTime when)
    {
        string line = Line(name, when);
        if (path is null)
        {
            memory.Add(line);
            return;
        }
        try
        {
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The event is lost, the game is not: analytics never stop play.
            Debug.LogWarning($"analytics: {name} not written to {path} ({e.Message})");
        }
    }

    /// <summary>Every event line written so far (a last line cut short by a crash is left out).</summary>
    public IReadOnlyList<string> Lines()
    {
        if (path is null) return memory;
        try
        {
            if (!File.Exists(path)) return [];
            string text = File.ReadAllText(path);
            var lines = text.Split('\n');
            // Only whole lines count: the last piece has no newline yet.
            return lines.Length <= 1 ? [] : lines[..^1];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"analytics: {path} cannot be read ({e.Message})");
            return [];
        }
    }

    int sentInMemory;

    public int Sent
    {
        get => path is null ? sentInMemory : Math.Max(0, PlayerPrefs.GetInt(SentKey));
        set
        {
            if (path is null) { sentInMemory = value; return; }
            PlayerPrefs.SetInt(SentKey, value);
            PlayerPrefs.Save();
        }
    }

    /// <summary>The next batch to send: the JSON array text and how many lines it holds; null when
    /// everything has been sent. Lines that are not events (a hand-edited file) are skipped.</summary>
    public (string Json, int Lines)? NextBatch(int max)
    {
        var lines = Lines();
        int sent = Sent;
        if (sent > lines.Count)
        {
            // The file was removed or cut: start counting again from what is there.
            Sent = sent = 0;
        }
        if (sent >= lines.Count) return null;
        int take = Math.Min(max, lines.Count - sent);
        var batch = new StringBuilder("[");
        int kept = 0;
        for (int i = sent; i < sent + take; i++)
        {
            if (!IsEvent(lines[i])) continue;
            if (kept++ > 0) batch.Append(',');
            batch.Append(lines[i]);
        }
        batch.Append(']');
        return (batch.ToString(), take);
    }

    static bool IsEvent(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString()!.Length is > 0 and <= 100;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
