using RagdollCrash.Engine.Logging;

namespace RagdollCrash.Game.Level;

/// <summary>
/// The levels kept in the data folder: <c>levels/</c> for the player's own files and
/// <c>levels/downloaded/</c> for levels fetched from the backend, each named by its hash, so that they
/// play offline. A file the reader refuses is left where it is and skipped with a log line.
/// </summary>
public sealed class LevelLibrary(string dataDir)
{
    /// <summary>The data folder's folder of levels, the editor's and the downloaded ones below it.</summary>
    public const string FolderName = "levels";

    public string Folder { get; } = Path.Combine(dataDir, FolderName);
    public string DownloadFolder => Path.Combine(Folder, "downloaded");

    /// <summary>Every readable level, the player's own first, then the downloaded ones, by file name.</summary>
    public IReadOnlyList<(string Path, UserLevel Level)> All() => All(out _);

    /// <summary><see cref="All()"/>, with the count of files the reader refused in <paramref name="unreadable"/>.</summary>
    public IReadOnlyList<(string Path, UserLevel Level)> All(out int unreadable)
    {
        unreadable = 0;
        var found = new List<(string, UserLevel)>();
        foreach (var dir in new[] { Folder, DownloadFolder })
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
            {
                try { found.Add((file, UserLevel.ReadFile(file))); }
                catch (MapFormatException e)
                {
                    unreadable++;
                    Debug.LogWarning($"levels: skipped: {e.Message}");
                }
            }
        }
        return found;
    }

    /// <summary>The level with the hash, downloaded or the player's own; null when none is kept.</summary>
    public UserLevel? Find(string hash)
    {
        if (!UserLevel.IsHash(hash)) return null;
        var path = Path.Combine(DownloadFolder, hash + ".json");
        if (File.Exists(path))
        {
            try
            {
                var level = UserLevel.ReadFile(path);
                if (level.Hash == hash) return level;
            }
            catch (MapFormatException e) { Debug.LogWarning($"levels: {e.Message}"); }
        }
        return All().Select(l => l.Level).FirstOrDefault(l => l.Hash == hash);
    }

    /// <summary>Keeps a downloaded level under its hash (replacing the file whole); its path.</summary>
    public string Keep(UserLevel level)
    {
        Directory.CreateDirectory(DownloadFolder);
        var path = Path.Combine(DownloadFolder, level.Hash + ".json");
        Engine.Prefs.DataFile.Replace(path, "level", stream =>
        {
            using var w = new StreamWriter(stream, new System.Text.UTF8Encoding(false), leaveOpen: true);
            w.Write(level.Text);
        });
        return path;
    }
}
