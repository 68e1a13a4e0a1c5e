using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// An Xvfb display of the test's own, so that the desktop program can be run directly (signals reach
/// it, not a wrapper script) and sent real key presses through the XTEST extension.
/// </summary>
internal sealed class XServer : IDisposable
{
    readonly Process server;
    nint display;

    XServer(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, like ":3".</summary>
    public string Name { get; }

    public static XServer Start()
    {
        var xvfb = DesktopBuild.FindOnPath("Xvfb")
            ?? throw new InvalidOperationException("this test needs Xvfb (apt-get install xvfb)");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -noreset: a server left without clients resets, and a program connecting at that moment finds no display.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            p.Kill();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        return new XServer(p, ":" + line.Result.Trim());
    }

    /// <summary>Presses a key (an X keysym) and lets it go after <paramref name="hold"/>; a zero hold
    /// sends both at once, a tap shorter than any frame.</summary>
    public void Key(uint keysym, TimeSpan hold)
    {
        Open();
        XTestFakeMotionEvent(display, -1, 640, 360, 0);
        uint code = XKeysymToKeycode(display, (nuint)keysym);
        XTestFakeKeyEvent(display, code, 1, 0);
        if (hold > TimeSpan.Zero)
        {
            XFlush(display);
            Thread.Sleep(hold);
        }
        XTestFakeKeyEvent(display, code, 0, 0);
        XFlush(display);
    }

    /// <summary>Clicks the left button at a point of the screen; a zero hold sends the press and the
    /// release at once, as a touchpad's tap does.</summary>
    public void Click(int x, int y, TimeSpan hold)
    {
        Open();
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
        Thread.Sleep(50);
        XTestFakeButtonEvent(display, 1, 1, 0);
        if (hold > TimeSpan.Zero)
        {
            XFlush(display);
            Thread.Sleep(hold);
        }
        XTestFakeButtonEvent(display, 1, 0, 0);
        XFlush(display);
    }

    /// <summary>Holds the first key while the second is tapped, as a chord like Alt+Enter is played: the
    /// first key is let go a moment after the second, as a player's hand does, so that the frame that takes
    /// the tap still finds it held even when a busy machine makes that frame long.</summary>
    public void Chord(uint held, uint tapped)
    {
        Open();
        uint h = XKeysymToKeycode(display, (nuint)held), t = XKeysymToKeycode(display, (nuint)tapped);
        XTestFakeKeyEvent(display, h, 1, 0);
        XFlush(display);
        Thread.Sleep(50);
        XTestFakeKeyEvent(display, t, 1, 0);
        XFlush(display);
        Thread.Sleep(80);
        XTestFakeKeyEvent(display, t, 0, 0);
        XFlush(display);
        Thread.Sleep(400);
        XTestFakeKeyEvent(display, h, 0, 0);
        XFlush(display);
    }

    /// <summary>Resizes every window shown on the screen, as a player drags a window's corner (there
    /// is no window manager: the program's window is a child of the root).</summary>
    public void ResizeWindows(int width, int height)
    {
        Open();
        XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out uint count);
        for (int i = 0; i < count; i++) XResizeWindow(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), (uint)width, (uint)height);
        if (children != 0) XFree(children);
        XFlush(display);
    }

    void Open()
    {
        if (display == 0) display = XOpenDisplay(Name);
        if (display == 0) throw new InvalidOperationException($"cannot open display {Name}");
    }

    public const uint F12 = 0xFFC9;
    public const uint AltL = 0xFFE9;
    public const uint Return = 0xFF0D;
    public const uint Escape = 0xFF1B;
    public const uint Y = 0x0079;

    public void Dispose()
    {
        if (display != 0) XCloseDisplay(display);
        // Asked to stop, the server takes its socket and lock file away; killed outright it leaves
        // them, and a later server given that display number cannot listen on it, while reporting it
        // all the same (the program then finds no display).
        try
        {
            if (!server.HasExited && kill(server.Id, SigTerm) == 0 && server.WaitForExit(5000)) { }
            else if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    const int SigTerm = 15;
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int sig);
    [DllImport("libX11.so.6")] static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [DllImport("libX11.so.6")] static extern int XResizeWindow(nint display, nint window, uint width, uint height);
    [DllImport("libX11.so.6")] static extern int XFree(nint data);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
