namespace RagdollCrash.Game.Settings;

/// <summary>The window: its mode, its size and place when windowed (kept while fullscreen, so leaving
/// fullscreen returns to it), how frames are paced and drawn, and how large the menus are.</summary>
public sealed record DisplayGroup
{
    public WindowMode Mode { get; init; } = WindowMode.Windowed;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The window's top left corner on the desktop; null lets the system place it.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    public bool Vsync { get; init; } = true;
    /// <summary>Frames a second at most; 0 sets no cap.</summary>
    public int FrameCap { get; init; } = 60;
    /// <summary>Off by default: without a graphics card the software renderer spends several cores
    /// and about 29 MB on a 4x buffer, and the game's flat shapes read well without it.</summary>
    public Multisampling Multisampling { get; init; } = Multisampling.Off;
    /// <summary>The menus' size, in per cent of the size that fills the window.</summary>
    public int UiScale { get; init; } = 100;
}
