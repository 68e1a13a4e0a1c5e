using System.Globalization;
using System.Text.Json;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Engine.Prefs;

// Reading the file, and keeping what cannot be used so that nothing the player had is lost.
public sealed partial class PreferenceStore
{
    const string KeptInfix = ".kept-";

    // Keys whose value is still the one read from the file. A value of the other type than the game
    // asks for is one the game would overwrite with its default, so the file it came from is kept.
    readonly HashSet<string> loadedKeys = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);
    // The bytes of the file as it was read, until a copy of them has been kept or nothing calls for one.
    byte[]? originalBytes;
    bool keepOriginal;
    bool originalKept;
    // Set while an unreadable file sits at FilePath because it could not be moved aside: saving over
    // it would destroy it, so saves first try the move again.
    bool unreadableFileInTheWay;

    void Load()
    {
        var path = FilePath!;
        var content = SaveFileReader.Read(path, MaxFileBytes);
        if (!content.Exists) return;
        var notes = new List<string>();
        var problem = content.Problem ?? Parse(content.Bytes!, notes);
        if (problem is null)
        {
            originalBytes = content.Bytes;
            loadedKeys.UnionWith(ints.Keys);
            loadedKeys.UnionWith(strings.Keys);
            log.LogInformation($"prefs: {ints.Count + strings.Count} values from {path}");
            foreach (var note in notes) log.LogWarning(note + KeptNotice());
            if (notes.Count > 0) keepOriginal = true;
            return;
        }
        ints.Clear();
        strings.Clear();
        SetAside(path, problem);
    }

    string KeptNotice() => $"; the file as it was is kept beside it ({FileName}{KeptInfix}...) before the next save replaces it";

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null. Values
    /// read otherwise than they stand are described in <paramref name="notes"/>.</summary>
    string? Parse(byte[] file, List<string> notes)
    {
        ReadOnlySpan<byte> bytes = file;
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return "it is not UTF-8 text";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.ToArray()); }
        catch (JsonException e) { return $"it is not valid JSON ({e.Message})"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"it holds a JSON {Kind(root)} instead of an object";
            if (!root.TryGetProperty("version", out var version)) return "it has no format version";
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v))
                return $"its format version is a {Kind(version)}, not a whole number";
            if (v != FormatVersion) return $"it is in format version {v}, which this game does not know";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "it has no \"values\" object";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in values.EnumerateObject())
            {
                if (!seen.Add(p.Name)) return $"the key \"{p.Name}\" appears twice";
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        ints[p.Name] = i;
                        break;
                    case JsonValueKind.Number when IsWholeNumber(p.Value.GetRawText()):
                        // Past the 32-bit range: saturate, as the coin balance does, rather than wrap
                        // into a value of the opposite sign.
                        bool negative = p.Value.GetRawText().StartsWith('-');
                        ints[p.Name] = negative ? int.MinValue : int.MaxValue;
                        notes.Add($"prefs: \"{p.Name}\" in {FilePath} is {p.Value.GetRawText()}, past the 32-bit range; it reads as {ints[p.Name]}");
                        break;
                    case JsonValueKind.String:
                        strings[p.Name] = p.Value.GetString()!;
                        break;
                    default:
                        // One odd value (a hand-edited fraction, a null) costs that value only, not
                        // every best score beside it; the copy kept before the next save still holds it.
                        notes.Add($"prefs: \"{p.Name}\" in {FilePath} is a {Kind(p.Value)}, not a 32-bit integer or a string; it reads as absent");
                        break;
                }
            }
        }
        return null;
    }

    // A number may be most of a megabyte of digits; the log needs its start only.
    static string Short(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    static bool IsWholeNumber(string json) => json.TrimStart('-').All(char.IsAsciiDigit);

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => $"number {Short(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        JsonValueKind.String => "string",
        var k => k.ToString().ToLowerInvariant(),
    };

    /// <summary>The game asks a value read from the file as the other type than it is stored.</summary>
    void NoteWrongType(string key, string wanted)
    {
        if (!loadedKeys.Contains(key) || !reportedKeys.Add(key)) return;
        var stored = ints.TryGetValue(key, out var i)
            ? "the number " + i.ToString(CultureInfo.InvariantCulture)
            : $"the text {JsonSerializer.Serialize(strings[key])}";
        bool kept;
        lock (sync)
        {
            kept = originalKept;
            if (!kept) keepOriginal = true;
        }
        log.LogWarning($"prefs: \"{key}\" in {FilePath} holds {stored} where the game expects {wanted}; it goes on with its default" +
            (kept ? $" (the file as it was is kept already)" : KeptNotice()));
    }

    /// <summary>Keeps the file as it was read beside it, once, before a save replaces it; false when that
    /// fails. Runs on the writer thread; the game thread may ask for the copy at the same time.</summary>
    bool KeepOriginalIfAsked()
    {
        byte[]? originalBytes;
        lock (sync) originalBytes = keepOriginal ? this.originalBytes : null;
        if (originalBytes is null) return true;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = FilePath + KeptInfix + stamp;
        try
        {
            for (int n = 2; ; n++)
            {
                try
                {
                    using var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                    stream.Write(originalBytes);
                    stream.Flush(flushToDisk: true);
                    break;
                }
                catch (IOException) when (File.Exists(aside) && n < 100)
                {
                    aside = FilePath + KeptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogError($"prefs: could not keep a copy of {FilePath} as {aside}: {e.Message}");
            return false;
        }
        log.LogInformation($"prefs: kept {FilePath} as it was in {aside}");
        lock (sync)
        {
            keepOriginal = false;
            originalKept = true;
            this.originalBytes = null;
        }
        return true;
    }

    void SetAside(string path, string reason)
    {
        if (!MoveAside(path, reason)) unreadableFileInTheWay = true;
    }

    /// <summary>Moves the unreadable file (or whatever else is there) to a new name beside it; false (logged) when that fails.</summary>
    static bool MoveAside(string path, string reason)
    {
        string aside;
        try { aside = DataFile.MoveAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"prefs: {path} is unusable because {reason}, and it could not be moved aside ({e.Message}); " +
                "starting with empty preferences, which are not saved while that file is in the way");
            return false;
        }
        Debug.LogError($"prefs: {path} is unusable because {reason}; moved it to {aside} and starting with empty preferences");
        return true;
    }

    void DeleteLeftoverTempFiles()
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        foreach (var temp in Directory.EnumerateFiles(dir, DataFile.TempPattern(FileName)))
        {
            if (DataFile.TryDelete(temp)) log.LogInformation($"prefs: deleted {temp}, left by a save that did not finish");
        }
    }
}
