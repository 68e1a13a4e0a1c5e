using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace RagdollCrash.Desktop.Window;

/// <summary>
/// Checks and switches that keep the window library from hurting the process: it crashes when it
/// cannot reach a display, so the display is checked first; and it saves a screenshot of its own on
/// F12 into the working directory, so its file writes are switched off (the game writes its files itself).
/// </summary>
internal static unsafe partial class NativeWindowGuards
{
    public const string NoDisplay = "no display: run under a desktop session or xvfb-run";

    /// <summary>Null when a window can be opened, as far as can be told before opening one; else why not.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11)) return string.IsNullOrEmpty(wayland) ? NoDisplay : null;
        // A display that is named but not there (a stale DISPLAY, a stopped Xvfb) crashes it the same way.
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0) return string.IsNullOrEmpty(wayland) ? NoDisplay : null;
            XCloseDisplay(display);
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

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
