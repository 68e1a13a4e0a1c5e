using System.Reflection;

namespace RagdollCrash.Engine.Data;

/// <summary>The data files built into an assembly, found by their folder (a resource name such as
/// "content/maps/map0.json").</summary>
public static class EmbeddedFiles
{
    /// <summary>Name and text of every resource under <paramref name="folder"/> ending in
    /// <paramref name="extension"/>, in ordinal name order so that every caller sees the same order.</summary>
    public static List<(string File, string Text)> Read(Assembly assembly, string folder, string extension = ".json")
    {
        var files = new List<(string, string)>();
        foreach (var res in Names(assembly, folder, extension))
        {
            using var reader = new StreamReader(assembly.GetManifestResourceStream(res)!);
            files.Add((res, reader.ReadToEnd()));
        }
        return files;
    }

    /// <summary>The names <see cref="Read"/> would read, in the same order, without reading them.</summary>
    public static List<string> Names(Assembly assembly, string folder, string extension = ".json") =>
        assembly.GetManifestResourceNames().Where(r => r.StartsWith(folder, StringComparison.Ordinal) && r.EndsWith(extension, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
}
