using Microsoft.Win32.SafeHandles;
using Mono.Unix.Native;

namespace RagdollCrash.Engine.Prefs;

/// <summary>
/// Reads a save file without trusting what sits at its path. Only a regular file is read: a named pipe
/// would block the start for ever, a device such as <c>/dev/zero</c> never ends, and a directory is no
/// save. The path is checked before it is opened, and the open file again through its own handle, so
/// nothing swapped in between is read either.
/// </summary>
internal static class SaveFileReader
{
    public static SaveFileContent Read(string path, int maxBytes) =>
        OperatingSystem.IsWindows() ? ReadPlain(path, maxBytes) : ReadUnix(path, maxBytes);

    static SaveFileContent ReadUnix(string path, int maxBytes)
    {
        // Looked at before it is opened at all: opening a device can have effects of its own.
        if (Syscall.stat(path, out var before) != 0)
        {
            var errno = Stdlib.GetLastError();
            if (errno == Errno.ENOENT) return new(false, null, null);
            return new(true, null, $"it cannot be examined ({UnixMessage(errno)})");
        }
        if ((before.st_mode & FilePermissions.S_IFMT) != FilePermissions.S_IFREG)
            return new(true, null, $"it is {Describe(before.st_mode & FilePermissions.S_IFMT)}, not a file");
        // Non-blocking, so that a pipe put there since the look above cannot hold the start either.
        int fd = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC | OpenFlags.O_NOCTTY);
        if (fd < 0)
        {
            var errno = Stdlib.GetLastError();
            if (errno == Errno.ENOENT) return new(false, null, null);
            return new(true, null, $"it cannot be opened ({UnixMessage(errno)})");
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Syscall.fstat(fd, out var stat) != 0)
            return new(true, null, $"it cannot be examined ({UnixMessage(Stdlib.GetLastError())})");
        var type = stat.st_mode & FilePermissions.S_IFMT;
        if (type != FilePermissions.S_IFREG) return new(true, null, $"it is {Describe(type)}, not a file");
        return ReadBounded(handle, stat.st_size, maxBytes);
    }

    static SaveFileContent ReadPlain(string path, int maxBytes)
    {
        if (Directory.Exists(path)) return new(true, null, "it is a directory, not a file");
        if (!File.Exists(path)) return new(false, null, null);
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadBounded(handle, RandomAccess.GetLength(handle), maxBytes);
        }
        catch (FileNotFoundException)
        {
            return new(false, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(true, null, $"it cannot be read ({e.Message})");
        }
    }

    /// <summary>Reads the whole file, never more than one byte past the limit, even when it grows meanwhile.</summary>
    static SaveFileContent ReadBounded(SafeFileHandle handle, long length, int maxBytes)
    {
        if (length > maxBytes) return new(true, null, TooLarge(length, maxBytes));
        try
        {
            var buffer = new byte[(int)length + 1];
            int total = 0;
            while (total < buffer.Length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n == 0) break;
                total += n;
                if (total == buffer.Length && total <= maxBytes) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxBytes + 1));
            }
            if (total > maxBytes) return new(true, null, TooLarge(total, maxBytes));
            return new(true, buffer.AsSpan(0, total).ToArray(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(true, null, $"it cannot be read ({e.Message})");
        }
    }

    static string TooLarge(long length, int maxBytes) =>
        $"it is {length} bytes long, more than the {maxBytes} bytes a save file may have";

    internal static string Describe(FilePermissions type) => type switch
    {
        FilePermissions.S_IFDIR => "a directory",
        FilePermissions.S_IFIFO => "a named pipe",
        FilePermissions.S_IFCHR => "a character device",
        FilePermissions.S_IFBLK => "a block device",
        FilePermissions.S_IFSOCK => "a socket",
        _ => "not a regular file",
    };

    static string UnixMessage(Errno errno) => $"{errno}: {Stdlib.strerror(errno)}";
}

/// <summary>What is at the save path: nothing, the bytes of a file, or something that is no save.</summary>
internal readonly record struct SaveFileContent(bool Exists, byte[]? Bytes, string? Problem);
