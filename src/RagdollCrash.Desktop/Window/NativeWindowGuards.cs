using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace RagdollCrash.Desktop.Window;

/// <summary>
/// Checks and switches that keep the window library from hurting the process: it crashes when it
/// cannot reach a display, so the display is checked first; and it saves a screenshot of its own on
/// F12 into the working directory, so its file writes are switched off (the game writes its files itself);
/// and it prints to the terminal, so its lines go into the game's log.
/// </summary>
internal static unsafe partial class NativeWindowGuards
{
    public const string NoDisplay = "no display: run under a desktop session or xvfb-run";

    /// <summary>Null when a window can be opened, as far as can be told before opening one; else why not.</summary>
    static nint checkedDisplay;

    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11)) return string.IsNullOrEmpty(wayland) ? NoDisplay : null;
        // A display that is named but not there (a stale DISPLAY, a stopped Xvfb) crashes it the same way.
        try
        {
            // First of all the process's calls to the X library: the sound library may talk to the
            // display from the thread that opens the sound device while this one opens the window.
            XInitThreads();
            nint display = XOpenDisplay(null);
            if (display == 0) return string.IsNullOrEmpty(wayland) ? NoDisplay : null;
            // Kept open, not closed: on a display with no other client (a fresh Xvfb, as xvfb-run gives)
            // the last client's leaving resets the server, and the window library's own connection a
            // moment later then finds no display and crashes.
            if (checkedDisplay == 0) checkedDisplay = display;
            else XCloseDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library to ask: let the window library try.
        }
        return null;
    }

    /// <summary>From now on the window library writes no file of its own (its F12 screenshot, its
    /// Ctrl+F12 recording); everything the game saves goes through .NET.</summary>
    public static void RefuseLibraryFileWrites() => Raylib.SetSaveFileDataCallback(&RefuseSave);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static CBool RefuseSave(sbyte* fileName, void* data, int dataSize) => false;

    /// <summary>The window library's own messages go into the game's log instead of the terminal
    /// (Linux, where its format arguments can be expanded with the C library).</summary>
    public static void RouteLibraryLog()
    {
        if (OperatingSystem.IsLinux()) Raylib.SetTraceLogCallback(&LibraryLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void LibraryLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            const int Size = 1024;
            byte* buffer = stackalloc byte[Size];
            int n = VsnPrintf(buffer, Size, format, args);
            string text = n < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            // The F12 screenshot it can no longer write is the game's own business, not a fault.
            bool refused = text.Contains("screenshot", StringComparison.OrdinalIgnoreCase) || text.Contains("screenrec", StringComparison.OrdinalIgnoreCase);
            var line = $"raylib: {text}";
            if (level >= (int)TraceLogLevel.Error && !refused) RagdollCrash.Engine.Logging.Debug.LogError(line);
            else if (level >= (int)TraceLogLevel.Warning && !refused) RagdollCrash.Engine.Logging.Debug.LogWarning(line);
            else RagdollCrash.Engine.Logging.Debug.Log(line);
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();
}
