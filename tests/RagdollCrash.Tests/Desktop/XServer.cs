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
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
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
        if (display == 0) display = XOpenDisplay(Name);
        if (display == 0) throw new InvalidOperationException($"cannot open display {Name}");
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

    public const uint F12 = 0xFFC9;
    public const uint Escape = 0xFF1B;
    public const uint Y = 0x0079;

    public void Dispose()
    {
        if (display != 0) XCloseDisplay(display);
        try { server.Kill(); server.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
