using System.Globalization;
using System.Text;
using RagdollCrash.Engine.Prefs;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Engine.Input.Controls;

/// <summary>
/// The player's controls in <c>controls.json</c> of the data folder, under the progress's rules: only
/// a copy of the game that holds the folder (<see cref="FolderLock"/>) reads and writes it; a save
/// writes a temporary file, flushes it and renames it over the old one; a file that cannot be read is
/// moved aside with a log line and the defaults are used; entries that cannot be used are logged, and
/// the file as it was is kept beside it, so a hand edit is never lost to the next save.
/// </summary>
public sealed class ControlsFile : IDisposable
{
    public const string FileName = "controls.json";
    const int MaxFileBytes = 64 * 1024;

    FolderLock? ownLock;
    // An unreadable file that could not be moved aside: saving would destroy it.
    bool fileInTheWay;

    ControlsFile(string? path, ControlMap map)
    {
        FilePath = path;
        Map = map;
    }

    public ControlMap Map { get; }

    /// <summary>Where the controls are saved; null when they live in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Why the last save failed; null after one that worked.</summary>
    public string? LastSaveError { get; private set; }

    /// <summary>Default controls that are never saved (tests, replays).</summary>
    public static ControlsFile InMemory() => new(null, new ControlMap());

    /// <summary>The controls of the folder whose progress the store holds (in memory when the store is).</summary>
    public static ControlsFile Open(PreferenceStore store) =>
        store.FilePath is { } prefs ? Load(Path.Combine(Path.GetDirectoryName(prefs)!, FileName)) : InMemory();

    /// <summary>
    /// The controls of a folder for a program without a progress store of its own (a command line
    /// tool): it takes the folder's lock itself, until disposed.
    /// </summary>
    /// <exception cref="PreferencesInUseException">A copy of the game holds the folder.</exception>
    public static ControlsFile Open(string folder, TimeSpan? lockWait = null)
    {
        var dir = Path.GetFullPath(folder);
        Directory.CreateDirectory(dir);
        var held = FolderLock.Acquire(dir, lockWait ?? TimeSpan.Zero);
        var file = Load(Path.Combine(dir, FileName));
        file.ownLock = held;
        return file;
    }

    static ControlsFile Load(string path)
    {
        var file = new ControlsFile(path, new ControlMap());
        var (exists, map, problem, notes, bytes) = Read(path);
        if (!exists) return file;
        if (problem is not null)
        {
            file.SetAside(problem);
            return file;
        }
        file.Map.CopyFrom(map);
        foreach (var note in notes) Debug.LogWarning($"controls: {path}: {note}");
        if (notes.Count > 0) file.KeepCopy(bytes!);
        Debug.LogInformation($"controls: read {path}{(file.Map.IsDefault ? " (the defaults)" : "")}");
        return file;
    }

    /// <summary>The folder's controls as they would be read, only looked at: no lock is taken and an
    /// unusable file is left where it is (the defaults, with <paramref name="problem"/> saying why).</summary>
    public static ControlMap Peek(string folder, out string? problem)
    {
        var (_, map, why, _, _) = Read(Path.Combine(Path.GetFullPath(folder), FileName));
        problem = why;
        return map;
    }

    static (bool Exists, ControlMap Map, string? Problem, List<string> Notes, byte[]? Bytes) Read(string path)
    {
        var notes = new List<string>();
        var content = SaveFileReader.Read(path, MaxFileBytes);
        if (!content.Exists) return (false, new ControlMap(), null, notes, null);
        if (content.Problem is { } problem) return (true, new ControlMap(), problem, notes, null);
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(content.Bytes!).TrimStart('\uFEFF');
            return (true, ControlMapJson.FromJson(text, notes), null, notes, content.Bytes);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            return (true, new ControlMap(), e is DecoderFallbackException ? "it is not UTF-8 text" : e.Message, notes, null);
        }
    }

    void SetAside(string problem)
    {
        try
        {
            var aside = DataFile.MoveAside(FilePath!);
            Debug.LogError($"controls: {FilePath} is unusable because {problem}; moved it to {aside} and using the default controls");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileInTheWay = true;
            Debug.LogError($"controls: {FilePath} is unusable because {problem}, and it could not be moved aside ({e.Message}); " +
                "using the default controls, which are not saved while that file is in the way");
        }
    }

    void KeepCopy(byte[] bytes)
    {
        var kept = FilePath + ".kept-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            if (DataFile.Exists(kept)) return;
            DataFile.Replace(kept, "controls", s => s.Write(bytes));
            Debug.LogInformation($"controls: kept {FilePath} as it was in {kept}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"controls: could not keep a copy of {FilePath} as {kept}: {e.Message}");
        }
    }

    /// <summary>Writes the controls (nothing to do in memory); false, logged, when that failed, and the
    /// file on disk is then as it was.</summary>
    public bool Save()
    {
        if (FilePath is null) return true;
        if (fileInTheWay)
        {
            LastSaveError = $"{FilePath} is in the way";
            Debug.LogError($"controls: not saved: {LastSaveError}");
            return false;
        }
        try
        {
            var bytes = Encoding.UTF8.GetBytes(ControlMapJson.ToJson(Map));
            DataFile.Replace(FilePath, "controls", s => s.Write(bytes));
            LastSaveError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastSaveError = e.Message;
            Debug.LogError($"controls: could not save {FilePath}: {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        ownLock?.Dispose();
        ownLock = null;
    }
}
