using System.Globalization;
using System.Text.Json;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Engine.Prefs;

/// <summary>
/// The persistent map from string keys to 32-bit integers and strings. A key holds one value of one
/// type: setting the other type replaces it. Values set become durable with the next <see cref="Save"/>.
/// </summary>
/// <remarks>
/// A store opened on a folder keeps everything in one file, <c>prefs.json</c>:
/// <code>
/// { "version": 1, "values": { "COIN": 500, "Lastday": "2026-12-23" } }
/// </code>
/// A JSON integer is an int value, a JSON string a string value; nothing else is allowed. Saving
/// writes a temporary file beside it, flushes it to the disk and renames it over the old file, so a
/// crash at any moment leaves either the old file or the new one. A file that cannot be read is
/// moved aside (never deleted) and the game starts with no preferences.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const int FormatVersion = 1;
    const string TempSuffix = ".tmp";
    const string CorruptInfix = ".corrupt-";

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    bool dirty;
    // Set while an unreadable file sits at FilePath because it could not be moved aside: saving over
    // it would destroy it, so saves first try the move again.
    bool unreadableFileInTheWay;

    PreferenceStore(string? filePath) => FilePath = filePath;

    /// <summary>The file of the store, or null for a store in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>A store that lives in memory only (tests and headless runs without a data folder).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>
    /// The store kept in <c>prefs.json</c> in <paramref name="folder"/> (created when missing). A missing
    /// file gives an empty store; an unreadable one is moved to <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c>
    /// (local time) with a log line, and the store starts empty. Temporary files left by a crash in the
    /// middle of a save are deleted.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static PreferenceStore Open(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        var store = new PreferenceStore(Path.Combine(dir, FileName));
        store.DeleteLeftoverTempFiles();
        store.Load();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool hadString = strings.Remove(key);
        if (hadString || !ints.TryGetValue(key, out var old) || old != value) dirty = true;
        ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        bool hadInt = ints.Remove(key);
        if (hadInt || !strings.TryGetValue(key, out var old) || old != value) dirty = true;
        strings[key] = value;
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>Makes the values durable. A failure is logged and never thrown: the values stay in
    /// memory and the next save tries again.</summary>
    public void Save() => TrySave();

    /// <summary>Like <see cref="Save"/>, telling whether the values are now on disk (always true in memory).</summary>
    public bool TrySave()
    {
        if (FilePath is null || !dirty) return true;
        if (unreadableFileInTheWay)
        {
            if (!MoveAside(FilePath, "it could not be read when the game started")) return false;
            unreadableFileInTheWay = false;
        }
        var temp = $"{FilePath}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer);
                stream.Write("\n"u8);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"prefs: could not save {FilePath}: {e.Message}; the values are kept in memory and the next save tries again");
            TryDelete(temp);
            return false;
        }
    }

    void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        // Sorted, so that a file written twice from the same values is the same file.
        foreach (var key in ints.Keys.Concat(strings.Keys).Order(StringComparer.Ordinal))
        {
            if (ints.TryGetValue(key, out var i)) w.WriteNumber(key, i);
            else w.WriteString(key, strings[key]);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    void Load()
    {
        var path = FilePath!;
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, $"it cannot be read ({e.Message})");
            return;
        }
        var problem = Parse(bytes);
        if (problem is null)
        {
            Debug.Log($"prefs: {ints.Count + strings.Count} values from {path}");
            return;
        }
        ints.Clear();
        strings.Clear();
        SetAside(path, problem);
    }

    /// <summary>Fills the store from the file's bytes; returns what is wrong with them, or null.</summary>
    string? Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return "it is not UTF-8 text";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes.ToArray()); }
        catch (JsonException e) { return $"it is not valid JSON ({e.Message})"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"it holds a JSON {Kind(root)} instead of an object";
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out var v))
                return "it has no format version";
            if (v != FormatVersion) return $"it is in format version {v}, which this game does not know";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "it has no \"values\" object";
            foreach (var p in values.EnumerateObject())
            {
                if (HasKey(p.Name)) return $"the key \"{p.Name}\" appears twice";
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                        ints[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        strings[p.Name] = p.Value.GetString()!;
                        break;
                    default:
                        return $"the value of \"{p.Name}\" is a {Kind(p.Value)}, not a 32-bit integer or a string";
                }
            }
        }
        return null;
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => $"number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => "boolean",
        var k => k.ToString().ToLowerInvariant(),
    };

    void SetAside(string path, string reason)
    {
        if (!MoveAside(path, reason)) unreadableFileInTheWay = true;
    }

    /// <summary>Moves the unreadable file to a new name beside it; false (logged) when that fails.</summary>
    static bool MoveAside(string path, string reason)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + CorruptInfix + stamp;
        try
        {
            // Never over an earlier one: a second bad file within the same second gets a number.
            for (int n = 2; ; n++)
            {
                try
                {
                    File.Move(path, aside, overwrite: false);
                    break;
                }
                catch (IOException) when (File.Exists(aside) && n < 100)
                {
                    aside = path + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
                }
            }
        }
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
        foreach (var temp in Directory.EnumerateFiles(dir, FileName + ".*" + TempSuffix))
        {
            if (TryDelete(temp)) Debug.Log($"prefs: deleted {temp}, left by a save that did not finish");
        }
    }

    static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
