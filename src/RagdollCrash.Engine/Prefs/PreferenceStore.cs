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
/// A JSON integer is an int value (one past the 32-bit range saturates), a JSON string a string value;
/// nothing else is allowed. Saving writes a temporary file beside it, flushes it to the disk and
/// renames it over the old file, so a crash at any moment leaves either the old file or the new one.
/// The writing happens on a thread of the store's own, so that a save never holds the game's frame;
/// <see cref="Flush"/>, <see cref="TrySave"/> and <see cref="Dispose"/> wait for it.
/// A file that cannot be read, is over <see cref="MaxFileBytes"/> or is no regular file is moved aside
/// (never deleted) and the game starts with no preferences. A readable file with values the game
/// cannot take as they stand (saturated, or of the other type than the game asks for) is copied to
/// <c>prefs.json.kept-yyyyMMdd-HHmmss</c> before the first save replaces it. Only one store at a time
/// holds a folder (see <see cref="FolderLock"/>).
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const int FormatVersion = 1;
    /// <summary>A save file longer than this is not read: the game's own files are a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;
    /// <summary>How long <see cref="Open"/> waits by default for another store to let go of the folder.</summary>
    public static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(10);

    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    FolderLock? folderLock;
    bool closed;
    bool dirty;

    PreferenceStore(string? filePath) => FilePath = filePath;

    // The saves run on a thread of their own: their lines go to the log of the game that opened the store.
    readonly Logging.GameLog log = Debug.Current;

    /// <summary>The file of the store, or null for a store in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Why the last save did not reach the disk; null once a save has succeeded (or none failed).</summary>
    public string? LastSaveError
    {
        get => Volatile.Read(ref lastSaveError);
        private set => Volatile.Write(ref lastSaveError, value);
    }
    string? lastSaveError;

    /// <summary>A store that lives in memory only (tests and headless runs without a data folder).</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>A store in memory only that starts with these values (a replay starts from the progress
    /// its recording started from).</summary>
    public static PreferenceStore InMemory(PreferenceValues values)
    {
        var store = new PreferenceStore(null);
        foreach (var (k, v) in values.Ints) store.ints[k] = v;
        foreach (var (k, v) in values.Texts) store.strings[k] = v;
        return store;
    }

    /// <summary>A copy of every value the store holds now.</summary>
    public PreferenceValues Values() => new(ints, strings);

    /// <summary>
    /// The store kept in <c>prefs.json</c> in <paramref name="folder"/> (created when missing), held by
    /// this store alone until it is disposed. A missing file gives an empty store; an unreadable one, or
    /// anything at that path that is not a file, is moved to <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c>
    /// (local time) with a log line, and the store starts empty. Temporary files left by a save that did
    /// not finish are deleted.
    /// </summary>
    /// <param name="lockWait">How long to wait while another store holds the folder (default 10 s).</param>
    /// <exception cref="PreferencesInUseException">Another store still holds the folder after the wait.</exception>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static PreferenceStore Open(string folder, TimeSpan? lockWait = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        var store = new PreferenceStore(Path.Combine(dir, FileName))
        {
            folderLock = FolderLock.Acquire(dir, lockWait ?? DefaultLockWait),
        };
        // Under the lock no other store is saving, so every temporary file left is a dead one. Without
        // it (a folder the lock file cannot be made in) one might belong to a save in progress.
        if (store.folderLock is not null) store.DeleteLeftoverTempFiles();
        store.Load();
        // A program that ends without closing the store still gets its last save written.
        AppDomain.CurrentDomain.ProcessExit += store.FlushAtExit;
        return store;
    }

    /// <summary>Holds the folder as a store does, without reading or writing the progress (another file of
    /// the folder is written under it); null when the lock file cannot be made (logged).</summary>
    /// <exception cref="PreferencesInUseException">Another store still holds the folder after the wait.</exception>
    public static IDisposable? HoldFolder(string folder, TimeSpan? wait = null)
    {
        var dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        return FolderLock.Acquire(dir, wait ?? DefaultLockWait);
    }

    /// <summary>Throws when another store holds the folder now, without waiting: lets a window refuse to
    /// open on a folder in use before it shows anything. (The store's own lock is still what counts.)</summary>
    /// <exception cref="PreferencesInUseException">Another store holds the folder.</exception>
    public static void EnsureNotInUse(string folder)
    {
        var dir = Path.GetFullPath(folder);
        if (Directory.Exists(dir)) FolderLock.Acquire(dir, TimeSpan.Zero)?.Dispose();
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        if (ints.TryGetValue(key, out var v)) return v;
        if (strings.ContainsKey(key)) NoteWrongType(key, "a number");
        return defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (strings.ContainsKey(key)) NoteWrongType(key, "a number");
        bool hadString = strings.Remove(key);
        if (hadString || !ints.TryGetValue(key, out var old) || old != value) dirty = true;
        ints[key] = value;
        loadedKeys.Remove(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (strings.TryGetValue(key, out var v)) return v;
        if (ints.ContainsKey(key)) NoteWrongType(key, "a text");
        return defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (ints.ContainsKey(key)) NoteWrongType(key, "a text");
        bool hadInt = ints.Remove(key);
        if (hadInt || !strings.TryGetValue(key, out var old) || old != value) dirty = true;
        strings[key] = value;
        loadedKeys.Remove(key);
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>
    /// Makes the values durable without waiting for the disk: the values as they are now are handed to
    /// the store's writer thread, which writes the newest values it has been given (several saves while
    /// it is busy become one write of the last). A failure is logged and kept in
    /// <see cref="LastSaveError"/>, never thrown: the values stay in memory and the next save tries again.
    /// </summary>
    public void Save()
    {
        if (FilePath is null) return;
        if (closed)
        {
            if (dirty) Failed($"could not save {FilePath}: the store was closed", "; the values are kept in memory only");
            return;
        }
        if (!dirty && !Volatile.Read(ref lastWriteFailed)) return;
        var intValues = ints.ToArray();
        var stringValues = strings.ToArray();
        dirty = false;
        Queue(intValues, stringValues);
    }

    /// <summary>Saves and waits until the values are on disk; whether they are (always true in memory).</summary>
    public bool TrySave()
    {
        if (FilePath is null) return true;
        if (closed)
        {
            if (!dirty) return true;
            return Failed($"could not save {FilePath}: the store was closed", "; the values are kept in memory only");
        }
        Save();
        return Flush();
    }

    /// <summary>Writes one set of values: temporary file, flushed to the disk, renamed over the old
    /// file. Runs on the writer thread only.</summary>
    bool WriteFile(Snapshot values)
    {
        if (unreadableFileInTheWay)
        {
            if (!MoveAside(FilePath!, "it could not be read when the game started"))
                return Failed($"could not save {FilePath}: the unreadable file there could not be moved aside");
            unreadableFileInTheWay = false;
        }
        if (!KeepOriginalIfAsked())
            return Failed($"could not save {FilePath}: a copy of the file as it was could not be kept, so it is not replaced");
        try
        {
            DataFile.WriteBeside(FilePath!, stream =>
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    Write(writer, values);
                stream.Write("\n"u8);
            });
            LastSaveError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed($"could not save {FilePath}: {e.Message}", "; the values are kept in memory and the next save tries again");
        }
    }

    bool Failed(string message, string more = "")
    {
        LastSaveError = message;
        log.LogError("prefs: " + message + more);
        return false;
    }

    static void Write(Utf8JsonWriter w, Snapshot values)
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        // Sorted, so that a file written twice from the same values is the same file. A key holds
        // one type only, so the two lists never share a key.
        var all = new List<(string Key, int Index)>(values.Ints.Length + values.Strings.Length);
        for (int i = 0; i < values.Ints.Length; i++) all.Add((values.Ints[i].Key, i));
        for (int i = 0; i < values.Strings.Length; i++) all.Add((values.Strings[i].Key, ~i));
        all.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        foreach (var (key, index) in all)
        {
            if (index >= 0) w.WriteNumber(key, values.Ints[index].Value);
            else w.WriteString(key, values.Strings[~index].Value);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Waits for the writer to put the last saved values on disk, then lets go of the folder.
    /// Values set afterwards stay in memory: a save reports that it could not write them.</summary>
    public void Dispose()
    {
        if (closed) return;
        AppDomain.CurrentDomain.ProcessExit -= FlushAtExit;
        StopWriter();
        closed = true;
        folderLock?.Dispose();
        folderLock = null;
    }
}
