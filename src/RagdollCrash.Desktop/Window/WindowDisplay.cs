using System.Numerics;
using Raylib_cs;
using RagdollCrash.Game.Settings;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Window;

/// <summary>
/// The display settings on the real window: the flags it opens with (vsync, multisampling), its mode,
/// size and place, and the frame cap; a change made in the panel is applied the frame after. While the
/// window is windowed its size and place are written back into the settings, so the next launch opens
/// where this one was, and leaving fullscreen returns to that size. What the machine cannot honour (a
/// size larger than the screen, a place on no screen, vsync on a display without a refresh rate)
/// falls back with a log line.
/// </summary>
internal sealed class WindowDisplay
{
    DisplayGroup applied;
    int appliedVersion = -1;
    readonly bool remember;
    // The size and place the window had when it was last windowed: leaving fullscreen returns to them.
    (int Width, int Height, int? X, int? Y) windowed;

    /// <param name="first">The settings the window opens with.</param>
    /// <param name="remember">Whether the window's size and place go into the settings (not when the size
    /// was asked for on the command line, nor in a scripted screenshot).</param>
    public WindowDisplay(DisplayGroup first, bool remember)
    {
        applied = first;
        this.remember = remember;
        windowed = (first.Width, first.Height, first.X, first.Y);
    }

    /// <summary>The flags to open the window with.</summary>
    public static ConfigFlags OpenFlags(DisplayGroup d) =>
        ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow
        | (d.Vsync ? ConfigFlags.VSyncHint : 0)
        | (d.Multisampling == Multisampling.X4 ? ConfigFlags.Msaa4xHint : 0);

    /// <summary>Once the window is open (still hidden): its place, its mode, its frame cap, and the fallbacks.</summary>
    public void Opened()
    {
        var d = applied;
        int monitor = Raylib.GetCurrentMonitor();
        if (d.Vsync && Raylib.GetMonitorRefreshRate(monitor) <= 0)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Debug.LogWarning($"window: vsync is not available on this display (it reports no refresh rate); going on without it, at most {Cap(d.FrameCap)} frames a second");
        }
        if (d.X is int x && d.Y is int y)
        {
            if (OnSomeScreen(x, y)) Raylib.SetWindowPosition(x, y);
            else Debug.LogWarning($"window: the place it had ({x}, {y}) is on no screen now; the system places it");
        }
        Raylib.SetTargetFPS(d.FrameCap);
        if (d.Mode != WindowMode.Windowed) SwitchMode(WindowMode.Windowed, d.Mode);
    }

    /// <summary>The size the window opens with: the asked one, or the screen's when that is smaller.</summary>
    public static (int Width, int Height) Fit(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (width <= mw && height <= mh)) return (width, height);
        var fitted = (Math.Min(width, mw), Math.Min(height, mh));
        Debug.LogWarning($"window: {width}x{height} is larger than the screen ({mw}x{mh}); using {fitted.Item1}x{fitted.Item2}");
        return fitted;
    }

    static string Cap(int fps) => fps == 0 ? "as many" : fps.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Each frame: applies what the panel changed, else keeps the settings up with the window.</summary>
    public void Frame(SettingsState state)
    {
        var d = state.Current.Display;
        if (appliedVersion == -1)
        {
            // The window opened as these settings say (its size may be the command line's instead).
            applied = d;
            appliedVersion = state.Version;
        }
        // Read first, so that a change asked for this frame (Alt+Enter) leaves from the size the window has now.
        bool isWindowed = applied.Mode == WindowMode.Windowed && !Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (isWindowed)
        {
            var pos = Raylib.GetWindowPosition();
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w > 0 && h > 0) windowed = (w, h, (int)pos.X, (int)pos.Y);
        }
        if (state.Version != appliedVersion && d != applied)
        {
            Apply(applied, d);
            applied = d;
        }
        else if (isWindowed && remember)
        {
            var now = d with { Width = windowed.Width, Height = windowed.Height, X = windowed.X, Y = windowed.Y };
            if (now != d)
            {
                state.Set(state.Current with { Display = now });
                applied = now;
            }
        }
        appliedVersion = state.Version;
    }

    /// <summary>Alt+Enter: fullscreen, or back to the window as it was.</summary>
    public static void ToggleFullscreen(SettingsState state)
    {
        var d = state.Current.Display;
        state.Set(state.Current with { Display = d with { Mode = d.Mode == WindowMode.Fullscreen ? WindowMode.Windowed : WindowMode.Fullscreen } });
    }

    void Apply(DisplayGroup from, DisplayGroup to)
    {
        if (from.Vsync != to.Vsync)
        {
            if (to.Vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (from.FrameCap != to.FrameCap) Raylib.SetTargetFPS(to.FrameCap);
        if (from.Multisampling != to.Multisampling)
            Debug.LogInformation($"window: multisampling {(to.Multisampling == Multisampling.X4 ? "4x" : "off")} from the next launch (the window is made with it)");
        // A size chosen in the panel is the window's size from now on, in whatever mode it is asked.
        if (from.Width != to.Width || from.Height != to.Height) windowed = (to.Width, to.Height, windowed.X, windowed.Y);
        if (from.Mode != to.Mode) SwitchMode(from.Mode, to.Mode);
        else if (to.Mode == WindowMode.Windowed && (from.Width != to.Width || from.Height != to.Height))
        {
            var (w, h) = Fit(to.Width, to.Height);
            Raylib.SetWindowSize(w, h);
        }
    }

    void SwitchMode(WindowMode from, WindowMode to)
    {
        // Through the window first: each mode is left the way it was entered.
        if (from == WindowMode.Fullscreen && Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (from == WindowMode.Borderless && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        int monitor = Raylib.GetCurrentMonitor();
        switch (to)
        {
            case WindowMode.Fullscreen:
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
                break;
            case WindowMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            default:
                var (w, h) = Fit(windowed.Width, windowed.Height);
                Raylib.SetWindowSize(w, h);
                if (windowed.X is int x && windowed.Y is int y && OnSomeScreen(x, y)) Raylib.SetWindowPosition(x, y);
                break;
        }
        string change = to == WindowMode.Windowed ? $"{from.ToString().ToLowerInvariant()} off" : $"{to.ToString().ToLowerInvariant()} on";
        Debug.LogInformation($"window: {change}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }

    static bool OnSomeScreen(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            Vector2 at = Raylib.GetMonitorPosition(m);
            if (x >= at.X && y >= at.Y && x < at.X + Raylib.GetMonitorWidth(m) && y < at.Y + Raylib.GetMonitorHeight(m)) return true;
        }
        return false;
    }
}
