using static RagdollCrash.Game.Settings.SettingEntry;

namespace RagdollCrash.Game.Settings;

/// <summary>Every setting the file and the command line know, group by group, in the order they are
/// printed. A new group is a new record in <see cref="PlayerSettings"/> and its rows here.</summary>
public static class SettingsCatalogue
{
    public const int MinWidth = 480, MinHeight = 270, MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>The menus' sizes offered, in per cent. Above 100 the 1280 × 720 layout would no longer
    /// fit a window on its short side (a 640 × 360 window shows it at half size already).</summary>
    public static readonly int[] UiScales = [60, 70, 80, 90, 100];

    public static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];

    public static readonly (int Width, int Height)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public static readonly IReadOnlyList<SettingEntry> All =
    [
        Choice("display.mode", [("windowed", WindowMode.Windowed), ("fullscreen", WindowMode.Fullscreen), ("borderless", WindowMode.Borderless)],
            s => s.Display.Mode, (s, v) => s with { Display = s.Display with { Mode = v } }),
        Whole("display.width", MinWidth, MaxWidth, s => s.Display.Width, (s, v) => s with { Display = s.Display with { Width = v } }),
        Whole("display.height", MinHeight, MaxHeight, s => s.Display.Height, (s, v) => s with { Display = s.Display with { Height = v } }),
        WholeOrNone("display.x", -100_000, 100_000, s => s.Display.X, (s, v) => s with { Display = s.Display with { X = v } }),
        WholeOrNone("display.y", -100_000, 100_000, s => s.Display.Y, (s, v) => s with { Display = s.Display with { Y = v } }),
        Flag("display.vsync", s => s.Display.Vsync, (s, v) => s with { Display = s.Display with { Vsync = v } }),
        Whole("display.frameCap", 15, 1000, s => s.Display.FrameCap, (s, v) => s with { Display = s.Display with { FrameCap = v } }, alsoAllowed: 0),
        Choice("display.multisampling", [("off", Multisampling.Off), ("4x", Multisampling.X4)],
            s => s.Display.Multisampling, (s, v) => s with { Display = s.Display with { Multisampling = v } }),
        Whole("display.uiScale", UiScales[0], UiScales[^1], s => s.Display.UiScale, (s, v) => s with { Display = s.Display with { UiScale = v } }),
        Whole("sound.master", 0, 100, s => s.Sound.Master, (s, v) => s with { Sound = s.Sound with { Master = v } }),
        Whole("sound.music", 0, 100, s => s.Sound.Music, (s, v) => s with { Sound = s.Sound with { Music = v } }),
        Whole("sound.effects", 0, 100, s => s.Sound.Effects, (s, v) => s with { Sound = s.Sound with { Effects = v } }),
        Whole("camera.shake", 0, 100, s => s.Camera.Shake, (s, v) => s with { Camera = s.Camera with { Shake = v } }),
        Flag("camera.punchIn", s => s.Camera.PunchIn, (s, v) => s with { Camera = s.Camera with { PunchIn = v } }),
        Flag("comfort.slowMotion", s => s.Comfort.SlowMotion, (s, v) => s with { Comfort = s.Comfort with { SlowMotion = v } }),
        Choice("comfort.damagePalette", [("red", DamagePalette.Red), ("blue", DamagePalette.Blue)],
            s => s.Comfort.DamagePalette, (s, v) => s with { Comfort = s.Comfort with { DamagePalette = v } }),
        Flag("comfort.biggerText", s => s.Comfort.BiggerText, (s, v) => s with { Comfort = s.Comfort with { BiggerText = v } }),
    ];

    /// <summary>The groups in the order of the file.</summary>
    public static IEnumerable<string> Groups => All.Select(e => e.Group).Distinct();

    public static SettingEntry? Find(string name) =>
        All.FirstOrDefault(e => string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase));
}
