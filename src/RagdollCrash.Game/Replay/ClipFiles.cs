using System.Globalization;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Game.Replay;

/// <summary>
/// The clips folder of the data folder, where the replay's exports go: each clip named after its map
/// and the time it was made (a number added when that is taken), written whole as the game's other
/// files are, so a failed write leaves nothing half-written and nothing that was there is touched.
/// </summary>
public static class ClipFiles
{
    public const string FolderName = "clips";

    public static string Folder(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>Makes the folder when it is missing; refuses one that is not a folder of its own (a link,
    /// a file), as the data folder's rules do.</summary>
    /// <exception cref="IOException">It is not a folder, or it cannot be made.</exception>
    public static void MakeFolder(string folder)
    {
        var info = new DirectoryInfo(folder);
        if (info.LinkTarget is { } to) throw new IOException($"{folder} is a link to {to}, not a folder");
        if (File.Exists(folder)) throw new IOException($"{folder} is a file, not a folder");
        Directory.CreateDirectory(folder);
    }

    /// <summary>Names for a clip of the map made at <paramref name="now"/> that nothing in the folder has yet,
    /// the GIF's and the still's alike.</summary>
    public static (string Gif, string Png) NewNames(string folder, int map, DateTime now)
    {
        var stem = "map" + map.ToString(CultureInfo.InvariantCulture) + "-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var name = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            var gif = Path.Combine(folder, name + ".gif");
            var png = Path.Combine(folder, name + ".png");
            if (!DataFile.Exists(gif) && !DataFile.Exists(png)) return (gif, png);
        }
    }

    /// <summary>Writes the file whole: beside it first, then renamed into place.</summary>
    /// <exception cref="IOException">It could not be written; nothing is left behind.</exception>
    public static void Write(string path, byte[] bytes) => DataFile.Replace(path, "clip", s => s.Write(bytes));
}
