using System.Globalization;
using System.Text.RegularExpressions;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The runs that beat a map's best and wait for the backend, which plays each again and ranks what it
/// saw. One per map: a better run of the map replaces the one waiting. They are files in the data
/// folder's <c>outbox</c> (in memory without one), kept until the backend has answered for them, so a
/// run played with the backend out of reach goes out with the next start that reaches it.
/// </summary>
public sealed partial class RunOutbox
{
    public const string FolderName = "outbox";
    /// <summary>The backend's route for runs.</summary>
    public const string Route = "/runs";
    /// <summary>Larger files are none of ours (the backend takes no more either).</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <param name="Path">The file in the outbox; null for a run kept in memory.</param>
    public sealed record Entry(int Map, int Score, byte[] Recording, string? Path)
    {
        /// <summary>The hash of the player's level the run was played on; null for a shipped map.</summary>
        public string? Level { get; init; }

        /// <summary>What the run was played on, for the log.</summary>
        public string What => Level is null ? string.Create(CultureInfo.InvariantCulture, $"map {Map}") : $"level {Level}";

        internal string Key => Level is null ? string.Create(CultureInfo.InvariantCulture, $"map{Map}") : $"level-{Level}";
    }

    readonly string? folder;
    readonly Dictionary<string, Entry> memory = new();

    RunOutbox(string? dataDir) => folder = dataDir is null ? null : System.IO.Path.Combine(dataDir, FolderName);

    public static RunOutbox Of(GameHost host)
    {
        var outbox = host.GetService<RunOutbox>();
        if (outbox is null)
        {
            outbox = new RunOutbox(host.GetService<GameOptions>()?.DataDir);
            host.AddService(outbox);
        }
        return outbox;
    }

    [GeneratedRegex("^(?:map([0-9]{1,3})|level-([0-9a-f]{24}))-([0-9]{1,10})\\.rec$", RegexOptions.CultureInvariant)]
    private static partial Regex FileNamePattern();

    /// <summary>Keeps the run of <paramref name="map"/> (or of the player's level it names) that scored
    /// <paramref name="score"/>, in place of any waiting for that map or level.</summary>
    public void Keep(InputRecording run, int map, int score)
    {
        var entry = new Entry(map, score, [], null) { Level = run.Level };
        if (folder is null)
        {
            var bytes = new MemoryStream();
            run.Write(bytes);
            memory[entry.Key] = entry with { Recording = bytes.ToArray() };
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            // The new run is written before the one it replaces goes, so a failed write loses neither.
            string path = System.IO.Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{entry.Key}-{score}.rec"));
            var replaced = Waiting().Where(e => e.Key == entry.Key && e.Path != path).ToList();
            run.Save(path);
            foreach (var old in replaced) File.Delete(old.Path!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"leaderboard: the run of {entry.What} was not kept for the backend ({e.Message})");
        }
    }

    /// <summary>The runs waiting, by map.</summary>
    public IReadOnlyList<Entry> Waiting()
    {
        if (folder is null) return Ordered(memory.Values);
        if (!Directory.Exists(folder)) return [];
        var list = new List<Entry>();
        foreach (var path in Directory.EnumerateFiles(folder))
        {
            var m = FileNamePattern().Match(System.IO.Path.GetFileName(path));
            if (!m.Success || Engine.Input.FileKind.NotRegular(path) is not null || new FileInfo(path).Length > MaxFileBytes) continue;
            if (!int.TryParse(m.Groups[3].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int score)) continue;
            int map = m.Groups[1].Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
            try { list.Add(new Entry(map, score, File.ReadAllBytes(path), path) { Level = m.Groups[2].Success ? m.Groups[2].Value : null }); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"leaderboard: {path} cannot be read ({e.Message})"); }
        }
        return Ordered(list);
    }

    // The maps first, by number, then the levels.
    static List<Entry> Ordered(IEnumerable<Entry> entries) => entries.OrderBy(e => e.Level is not null).ThenBy(e => e.Map).ThenBy(e => e.Level, StringComparer.Ordinal).ToList();

    /// <summary>The backend has answered for the run: it waits no more.</summary>
    public void Remove(Entry entry)
    {
        if (entry.Path is null)
        {
            if (memory.TryGetValue(entry.Key, out var kept) && ReferenceEquals(kept, entry)) memory.Remove(entry.Key);
            return;
        }
        try { File.Delete(entry.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"leaderboard: {entry.Path} was not removed ({e.Message})"); }
    }
}
