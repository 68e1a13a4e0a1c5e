using System.Runtime.InteropServices;

namespace RagdollCrash.Server;

/// <summary>
/// What the server's own files (its database, <c>server.json</c>) must be before they are opened: a regular
/// file, or a link to one. A FIFO blocks the reader until someone writes, and a device such as
/// <c>/dev/zero</c> never ends, so either would hang the start or fill the memory.
/// </summary>
public static class OwnFile
{
    /// <summary>Why <paramref name="path"/> cannot be one of our files, or null when it is missing or regular.</summary>
    public static string? Refusal(string path)
    {
        if (Directory.Exists(path)) return $"{path} is a directory, not a file";
        if (!File.Exists(path)) return null;
        if (OperatingSystem.IsWindows()) return null;
        int mode = UnixFileType(path);
        return mode switch
        {
            RegularFile => null,
            Fifo => $"{path} is a FIFO, not a regular file",
            CharacterDevice or BlockDevice => $"{path} is a device, not a regular file",
            Socket => $"{path} is a socket, not a regular file",
            _ => $"{path} is not a regular file",
        };
    }

    const int TypeMask = 0xF000, Fifo = 0x1000, CharacterDevice = 0x2000, BlockDevice = 0x6000, RegularFile = 0x8000, Socket = 0xC000;

    // .NET answers every question about a file but its type; the runtime's own native shim has it, with
    // the type bits in the second field of its status record on every Unix it runs on. The buffer is
    // larger than that record so that a longer one in a later runtime still fits.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] status);

    static int UnixFileType(string path)
    {
        var status = new byte[512];
        if (Stat(path, status) != 0) throw new IOException($"{path} cannot be examined (error {Marshal.GetLastPInvokeError()})");
        return BitConverter.ToInt32(status, 4) & TypeMask;
    }
}
