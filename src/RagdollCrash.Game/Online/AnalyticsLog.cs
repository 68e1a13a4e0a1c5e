using System.Globalization;
using System.Text;
using System.Text.Json;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The analytics events of the game, one JSON line each, appended to <c>analytics.jsonl</c> in the
/// data folder (kept in memory when there is none). The file is the queue: how many of its lines the
/// backend has taken is kept in the saved progress, so events of a launch that ended offline go out
/// with the next one that reaches the backend. Lines the backend has taken are cut off the head of
/// the file (written beside it and renamed over it, as the progress is saved).
/// </summary>
/// <remarks>
/// The file holds at most <see cref="MaxFileBytes"/>: an event line is about 70 bytes, so that is some
/// 15,000 events, months of play with the backend out of reach. Past it new events are dropped (said
/// once a launch) rather than letting a backend that never answers fill the disk. Batches are read
/// from where the last one ended, never the whole file.
/// </remarks>
public sealed class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    /// <summary>Lines of the file the backend has taken.</summary>
    public const string SentKey = "EVENTSSENT";
    public const int MaxFileBytes = 1024 * 1024;
    /// <summary>Taken lines at the head of the file are cut off once they are this long, or once
    /// nothing else is left: a cut rewrites what is left, so it is not done for every small batch.</summary>
    public const int TrimAfterBytes = 64 * 1024;
    const string What = "analytics";

    readonly string? path;
    readonly PreferenceStore prefs;
    readonly List<string> memory = new();
    int sentInMemory;
    // Where the lines not yet taken begin in the file; -1 until it has been looked for.
    long sentBytes = -1;
    bool fullSaid;

    /// <param name="prefs">The progress, which keeps how many lines the backend has taken.</param>
    public AnalyticsLog(string? dataDir, PreferenceStore prefs)
    {
        path = dataDir is null ? null : Path.Combine(dataDir, FileName);
        this.prefs = prefs;
    }

    public string? FilePath => path;

    /// <summary>A batch to send: the JSON array text, the lines it stands for (events and lines that
    /// are none) and, in the file, their length in bytes.</summary>
    public sealed record Batch(string Json, int Lines, long Bytes);

    /// <summary>One event line: the name and when it happened on this machine.</summary>
    public static string Line(string name, DateTime when) =>
        JsonSerializer.Serialize(new EventLine(name, new DateTimeOffset(DateTime.SpecifyKind(when, DateTimeKind.Local)).ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", CultureInfo.InvariantCulture)), LineInfo);

    // The log is read by people and the backend, never put into a page: "+01:00" stays readable. The
    // line's writer is generated code: the first event of a launch (its first frame) then compiles no
    // reflection-based writer.
    static readonly System.Text.Json.Serialization.Metadata.JsonTypeInfo<EventLine> LineInfo = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<EventLine>)
        new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, TypeInfoResolver = AnalyticsJsonContext.Default }.GetTypeInfo(typeof(EventLine));

    internal sealed record EventLine(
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
        var bytes = Encoding.UTF8.GetBytes(line + "\n");
        try
        {
            using var stream = DataFile.OpenAppend(path, What);
            if (stream.Length + bytes.Length > MaxFileBytes)
            {
                if (!fullSaid) Debug.LogWarning($"analytics: {path} holds {stream.Length} bytes of events the backend has not taken, the most it keeps; {name} and later events are dropped until it takes some");
                fullSaid = true;
                return;
            }
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The event is lost, the game is not: analytics never stop play.
            Debug.LogWarning($"analytics: {name} not written to {path} ({e.Message})");
        }
    }

    public int Sent
    {
        get => path is null ? sentInMemory : Math.Max(0, prefs.GetInt(SentKey));
        private set
        {
            if (path is null) { sentInMemory = value; return; }
            prefs.SetInt(SentKey, value);
            prefs.Save();
        }
    }

    /// <summary>The next batch of at most <paramref name="max"/> lines; null when everything has been
    /// sent. Lines that are not events (a hand-edited file) go with it uncounted in the JSON.</summary>
    public Batch? NextBatch(int max)
    {
        var lines = new List<string>();
        long bytes = 0;
        if (path is null)
        {
            lines.AddRange(memory.Skip(sentInMemory).Take(max));
        }
        else
        {
            try
            {
                if (DataFile.SetAsideIfNotAFile(path, What) is { } found) found.Log();
                using var file = DataFile.OpenRead(path);
                if (file is null)
                {
                    if (Sent > 0) Sent = 0;
                    sentBytes = 0;
                    return null;
                }
                using var stream = new BufferedStream(file, 16 * 1024);
                if (sentBytes < 0 || sentBytes > stream.Length) sentBytes = FindSent(stream);
                stream.Position = sentBytes;
                while (lines.Count < max && ReadLine(stream) is { } line)
                {
                    lines.Add(line.Text);
                    bytes += line.Bytes;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"analytics: {path} cannot be read ({e.Message})");
                return null;
            }
        }
        if (lines.Count == 0) return null;
        var json = new StringBuilder("[");
        int kept = 0;
        foreach (var line in lines)
        {
            if (!IsEvent(line)) continue;
            if (kept++ > 0) json.Append(',');
            json.Append(line);
        }
        json.Append(']');
        return new Batch(json.ToString(), lines.Count, bytes);
    }

    /// <summary>The backend has taken the batch (or refused it for good): it is not sent again.</summary>
    public void Acknowledge(Batch batch)
    {
        if (path is null)
        {
            memory.RemoveRange(0, Math.Min(memory.Count, sentInMemory + batch.Lines));
            sentInMemory = 0;
            return;
        }
        Sent += batch.Lines;
        sentBytes += batch.Bytes;
        Trim();
    }

    /// <summary>Where the first line not yet taken begins; the count starts again from the top when
    /// the file has fewer lines than were taken (it was removed or cut).</summary>
    long FindSent(Stream stream)
    {
        int sent = Sent;
        stream.Position = 0;
        long at = 0;
        for (int i = 0; i < sent; i++)
        {
            if (ReadLine(stream) is not { } line)
            {
                Sent = 0;
                return 0;
            }
            at += line.Bytes;
        }
        return at;
    }

    /// <summary>One whole line (a last piece without its newline is still being written, or was cut
    /// by a crash) and its length with the newline; null at the end.</summary>
    static (string Text, long Bytes)? ReadLine(Stream stream)
    {
        var buffer = new MemoryStream();
        for (int b = stream.ReadByte(); b >= 0; b = stream.ReadByte())
        {
            if (b == '\n') return (Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length), buffer.Length + 1);
            buffer.WriteByte((byte)b);
        }
        return null;
    }

    /// <summary>Cuts the taken lines off the head of the file. The count of taken lines is on disk as
    /// 0 before the shorter file takes the old one's place: a crash between the two sends those lines
    /// again rather than skipping lines that were never sent.</summary>
    void Trim()
    {
        byte[] rest;
        int sent = Sent;
        try
        {
            using var file = DataFile.OpenRead(path!);
            if (file is null) return;
            long length = file.Length;
            if (sentBytes <= 0 || sentBytes > length || (sentBytes < length && sentBytes < TrimAfterBytes)) return;
            rest = new byte[length - sentBytes];
            file.Position = sentBytes;
            file.ReadExactly(rest);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"analytics: the events already sent could not be cut from {path} ({e.Message})");
            return;
        }
        Sent = 0;
        if (!prefs.TrySave())
        {
            Sent = sent;
            return;
        }
        try
        {
            DataFile.Replace(path!, What, s => s.Write(rest));
            sentBytes = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Sent = sent;
            Debug.LogWarning($"analytics: the events already sent could not be cut from {path} ({e.Message})");
        }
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
