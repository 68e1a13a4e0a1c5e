using Microsoft.Extensions.Logging;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Tests.Prefs;

/// <summary>A fresh folder under the system temp folder, deleted afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ragdollcrash-prefs-").FullName;

    public string PrefsFile => System.IO.Path.Combine(Path, PreferenceStore.FileName);

    /// <summary>What lies beside the preference file (files, folders, anything) with names starting with <paramref name="prefix"/>.</summary>
    public string[] Files(string prefix) =>
        Directory.GetFileSystemEntries(Path)
            .Where(e => System.IO.Path.GetFileName(e).StartsWith(prefix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The lines of one log with their levels, while it lives (a store opened on its own writes
/// to the process's log).</summary>
sealed class LevelLogTap(GameLog? log = null) : Run.LogListener(log)
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public static LevelLogTap ForNewGame() => new(new GameLog());

    // The store's writer thread logs too.
    protected override void OnLine(LogLevel level, string text)
    {
        lock (Lines) Lines.Add((level, text));
    }

    public IEnumerable<string> Errors => Snapshot().Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> Warnings => Snapshot().Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    List<(LogLevel Level, string Text)> Snapshot()
    {
        lock (Lines) return [.. Lines];
    }
}
