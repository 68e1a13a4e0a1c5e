using System.Globalization;
using Microsoft.Win32.SafeHandles;
using Mono.Unix.Native;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Engine.Prefs;

/// <summary>
/// The rules for every file the game keeps in its data folder, the progress's rules: only a regular
/// file of its own is read or written there. A link is never followed (it could point anywhere out of
/// the folder), a named pipe is never waited on (opening one blocks until someone opens the other
/// end), and whatever else sits at the path is moved aside under a new name, never deleted. A file
/// that is replaced is written beside it first and renamed over it, so a crash leaves the old or the new.
/// </summary>
public static class DataFile
{
    const string CorruptInfix = ".corrupt-";
    const string TempSuffix = ".tmp";

    /// <summary>What is at the path when it is not a regular file in its own right ("a link to /x",
    /// "a named pipe", "a directory", ...); null when it is one, or when nothing is there.</summary>
    public static string? NotAFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(path)) return "a directory";
            var info = new FileInfo(path);
            return info.Exists && info.LinkTarget is { } to ? $"a link to {to}" : null;
        }
        if (Syscall.lstat(path, out var st) != 0) return null;
        var type = st.st_mode & FilePermissions.S_IFMT;
        if (type == FilePermissions.S_IFREG) return null;
        if (type == FilePermissions.S_IFLNK) return $"a link to {new FileInfo(path).LinkTarget}";
        return SaveFileReader.Describe(type);
    }

    /// <summary>Whether anything at all is at the path, a dangling link included.</summary>
    public static bool Exists(string path) =>
        OperatingSystem.IsWindows() ? Path.Exists(path) : Syscall.lstat(path, out _) == 0;

    /// <summary>Moves whatever is at the path to <c>path.corrupt-yyyyMMdd-HHmmss</c> (a number added when
    /// that is taken), without following a link; returns the new name.</summary>
    /// <exception cref="IOException">It could not be moved.</exception>
    public static string MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = path + CorruptInfix + stamp;
        // Never over an earlier one: a second bad file within the same second gets a number.
        for (int n = 2; Exists(aside); n++)
        {
            if (n >= 100) throw new IOException($"{aside} and 98 more names like it are taken");
            aside = path + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        Rename(path, aside);
        return aside;
    }

    /// <summary>Moves what is at the path aside when it is not a regular file of its own; null when
    /// there is nothing to do. The caller logs the result (the log itself may not be open yet).</summary>
    public static SetAside? SetAsideIfNotAFile(string path, string what)
    {
        if (NotAFile(path) is not { } kind) return null;
        return Move(path, what, kind);
    }

    static SetAside Move(string path, string what, string kind)
    {
        try
        {
            var aside = MoveAside(path);
            return new(path, aside, $"{what}: {path} is {kind}, not a file; moved it to {aside} and starting a new one");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(path, null, $"{what}: {path} is {kind}, not a file, and it could not be moved aside ({e.Message}); nothing is written there");
        }
    }

    /// <summary>Opens the file for adding to its end, creating it when missing. Anything at the path
    /// that is not a regular file of its own is moved aside first (logged).</summary>
    /// <exception cref="IOException">It cannot be opened, or what is in the way cannot be moved.</exception>
    public static FileStream OpenAppend(string path, string what)
    {
        for (int attempt = 0; ; attempt++)
        {
            if (SetAsideIfNotAFile(path, what) is { } found)
            {
                found.Log();
                if (found.StillInTheWay) throw new IOException(found.Message);
            }
            if (OperatingSystem.IsWindows())
                return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            var flags = OpenFlags.O_WRONLY | OpenFlags.O_APPEND | OpenFlags.O_CREAT | OpenFlags.O_NOFOLLOW | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC | OpenFlags.O_NOCTTY;
            int fd = Syscall.open(path, flags, FilePermissions.S_IRUSR | FilePermissions.S_IWUSR | FilePermissions.S_IRGRP | FilePermissions.S_IROTH);
            if (fd < 0)
            {
                var errno = Stdlib.GetLastError();
                // A link or a pipe put there since the look above: look again, once.
                if (errno is Errno.ELOOP or Errno.ENXIO && attempt == 0) continue;
                throw new IOException($"{path} cannot be opened ({UnixMessage(errno)})");
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (Syscall.fstat(fd, out var st) != 0 || (st.st_mode & FilePermissions.S_IFMT) != FilePermissions.S_IFREG)
            {
                handle.Dispose();
                if (attempt == 0) continue;
                throw new IOException($"{path} is not a regular file");
            }
            var stream = new FileStream(handle, FileAccess.Write, bufferSize: 0);
            stream.Seek(0, SeekOrigin.End);
            return stream;
        }
    }

    /// <summary>Opens a regular file of its own for reading, without following a link or waiting on a
    /// pipe; null when nothing is there.</summary>
    /// <exception cref="IOException">Something else is there, or it cannot be opened.</exception>
    public static FileStream? OpenRead(string path)
    {
        if (NotAFile(path) is { } kind) throw new IOException($"{path} is {kind}, not a file");
        if (OperatingSystem.IsWindows())
        {
            try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
            catch (FileNotFoundException) { return null; }
        }
        int fd = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NOFOLLOW | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC | OpenFlags.O_NOCTTY);
        if (fd < 0)
        {
            var errno = Stdlib.GetLastError();
            if (errno == Errno.ENOENT) return null;
            throw new IOException($"{path} cannot be opened ({UnixMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Syscall.fstat(fd, out var st) != 0 || (st.st_mode & FilePermissions.S_IFMT) != FilePermissions.S_IFREG)
        {
            handle.Dispose();
            throw new IOException($"{path} is not a regular file");
        }
        return new FileStream(handle, FileAccess.Read);
    }

    /// <summary>Writes the file whole: a new temporary file beside it (created, never opened through a
    /// link), flushed to the disk, then renamed over the old one. Something at the path that is not a
    /// regular file is moved aside first (logged) rather than replaced.</summary>
    /// <exception cref="IOException">The file could not be written; the old one is as it was.</exception>
    public static void Replace(string path, string what, Action<Stream> write)
    {
        if (SetAsideIfNotAFile(path, what) is { } found)
        {
            found.Log();
            if (found.StillInTheWay) throw new IOException(found.Message);
        }
        WriteBeside(path, write);
    }

    /// <summary><see cref="Replace"/> without the look at what is there: the progress has looked already.</summary>
    internal static void WriteBeside(string path, Action<Stream> write)
    {
        var temp = $"{path}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Whether the name is one of <see cref="Replace"/>'s temporary files for <paramref name="fileName"/>.</summary>
    public static string TempPattern(string fileName) => fileName + ".*" + TempSuffix;

    internal static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Renames whatever is at the path (file, directory, pipe, device node, link) without following links.</summary>
    static void Rename(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            if (Directory.Exists(from)) Directory.Move(from, to);
            else File.Move(from, to, overwrite: false);
            return;
        }
        if (Syscall.rename(from, to) != 0)
        {
            var errno = Stdlib.GetLastError();
            throw new IOException(UnixMessage(errno));
        }
    }

    static string UnixMessage(Errno errno) => $"{errno}: {Stdlib.strerror(errno)}";
}
