using Mono.Unix.Native;

namespace RagdollCrash.Engine.Input;

/// <summary>
/// What sort of thing a path names. A recording is read from and written to a plain file only: a
/// pipe blocks on open, a device like /dev/zero never ends, and .NET reports both as ordinary files.
/// </summary>
public static class FileKind
{
    /// <summary>Null when the path is a regular file (through links) or does not exist; else what it is,
    /// in words ("a directory", "a pipe", "a device", ...).</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a directory";
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return null;
        if (Syscall.stat(path, out var st) != 0) return null;
        return (st.st_mode & FilePermissions.S_IFMT) switch
        {
            FilePermissions.S_IFREG => null,
            FilePermissions.S_IFIFO => "a pipe",
            FilePermissions.S_IFCHR or FilePermissions.S_IFBLK => "a device",
            FilePermissions.S_IFSOCK => "a socket",
            _ => "not a regular file",
        };
    }
}
