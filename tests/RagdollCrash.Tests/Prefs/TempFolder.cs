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
