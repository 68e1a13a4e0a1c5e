using System.Runtime.InteropServices;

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
        if (!OperatingSystem.IsLinux() || !File.Exists(path)) return null;
        int mode;
        try { mode = LinuxMode(path); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (mode < 0) return null;
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x1000 => "a pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    // statx's buffer has the same layout on every Linux architecture, unlike stat's.
    const int AtFdCwd = -100;
    const uint StatxType = 1;
    const int StatxSize = 256;
    const int StatxModeOffset = 28;

    static int LinuxMode(string path)
    {
        var buf = new byte[StatxSize];
        if (Statx(AtFdCwd, path, 0, StatxType, buf) != 0) return -1;
        return BitConverter.ToUInt16(buf, StatxModeOffset);
    }

    [DllImport("libc", EntryPoint = "statx")]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
