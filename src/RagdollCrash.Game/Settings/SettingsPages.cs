/*
 * Builds the panel's tabs as rows of closures that read the settings afresh each time they are
 * shown or stepped. Flag, Range and Choice turn a getter and a setter into a row, and the window
 * size has a step of its own. Most steps go through Change, which puts a modified copy into
 * SettingsState, whose Set raises the version and applies it to the host. The music and effects
 * rows go to the scene's SoundMusicManager instead.
 */
using System.Globalization;
using RagdollCrash.Engine;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Settings;

/// <summary>The settings panel's tabs and their rows, over the host's settings and the scene's music
/// and sound toggles. A new group is one more page here.</summary>
public static class SettingsPages
{
    /// <summary>The scene of the controls' list, opened from its tab when the game has one.</summary>
    public const string ControlsScene = "controls";

    public static IReadOnlyList<SettingsPage> For(GameHost host, SettingsState state, bool controls = true)
    {
        // Starts from the settings current at the step, so changes made since the pages were built
        // are kept; Set ignores a result equal to them.
        void Change(Func<PlayerSettings, PlayerSettings> change) => state.Set(change(state.Current));
        // A function and not a snapshot, or the rows would go on showing the values from when the
        // pages were built.
        var s = () => state.Current;
        // Without a sound manager the rows that use it still show a value, but their steps do
        // nothing. Multisampling is compared with AtLaunch because the window is made with that
        // value, so a new choice is marked for the next launch.
        var pages = new List<SettingsPage>
        {
            new("DISPLAY",
            [
                Choice("WINDOW", [WindowMode.Windowed, WindowMode.Fullscreen, WindowMode.Borderless], () => s().Display.Mode,
                    v => Change(x => x with { Display = x.Display with { Mode = v } }), v => v.ToString().ToUpperInvariant()),
                new("WINDOW SIZE", () => $"{s().Display.Width} x {s().Display.Height}", step => Change(x => x with { Display = NextSize(x.Display, step) })),
                Flag("VSYNC", () => s().Display.Vsync, v => Change(x => x with { Display = x.Display with { Vsync = v } })),
                Choice("FRAME CAP", SettingsCatalogue.FrameCaps, () => s().Display.FrameCap,
                    v => Change(x => x with { Display = x.Display with { FrameCap = v } }), v => v == 0 ? "NONE" : v.ToString(CultureInfo.InvariantCulture)),
                Choice("MULTISAMPLING", [Multisampling.Off, Multisampling.X4], () => s().Display.Multisampling,
                    v => Change(x => x with { Display = x.Display with { Multisampling = v } }),
                    v => (v == Multisampling.X4 ? "4X" : "OFF") + (v != state.AtLaunch.Display.Multisampling ? " (NEXT LAUNCH)" : "")),
                Choice("MENU SIZE", SettingsCatalogue.UiScales, () => s().Display.UiScale,
                    v => Change(x => x with { Display = x.Display with { UiScale = v } }), Percent),
            ]),
            new("SOUND",
            [
                Range("MASTER VOLUME", 10, () => s().Sound.Master, v => Change(x => x with { Sound = x.Sound with { Master = v } })),
                Range("MUSIC VOLUME", 10, () => s().Sound.Music, v => Sound()?.SetVolume(music: true, v)),
                new("MUSIC", () => Sound()?.IsMusicMuted == true ? "MUTED" : "ON", _ => Sound()?.MuteMusic()),
                Range("EFFECTS VOLUME", 10, () => s().Sound.Effects, v => Sound()?.SetVolume(music: false, v)),
                new("SOUND EFFECTS", () => Sound()?.IsSoundMuted == true ? "MUTED" : "ON", _ => Sound()?.MuteSound()),
            ]),
            new("COMFORT",
            [
                Range("CAMERA SHAKE", 25, () => s().Camera.Shake, v => Change(x => x with { Camera = x.Camera with { Shake = v } })),
                Flag("CAMERA PUNCH-IN", () => s().Camera.PunchIn, v => Change(x => x with { Camera = x.Camera with { PunchIn = v } })),
                Flag("SLOW MOTION", () => s().Comfort.SlowMotion, v => Change(x => x with { Comfort = x.Comfort with { SlowMotion = v } })),
                Choice("DAMAGE COLOUR", [DamagePalette.Red, DamagePalette.Blue], () => s().Comfort.DamagePalette,
                    v => Change(x => x with { Comfort = x.Comfort with { DamagePalette = v } }), v => v == DamagePalette.Red ? "RED TINT" : "BLUE (COLOUR-SAFE)"),
                Flag("BIGGER TEXT", () => s().Comfort.BiggerText, v => Change(x => x with { Comfort = x.Comfort with { BiggerText = v } })),
            ]),
        };
        // This tab has no rows, only a scene to open, so it is added only when the host has that
        // scene.
        if (controls && host.HasScene(ControlsScene)) pages.Add(new SettingsPage("CONTROLS", [], ControlsScene));
        return pages;
    }

    /// <summary>
    /// Looked up at each use and possibly null, hence the ?. in the rows.
    /// </summary>
    static SoundMusicManager? Sound() => SoundMusicManager.Instance;

    /// <summary>The next of the sizes offered in that direction; from a size of the player's own (a
    /// window resized by hand), the nearest offered one on that side.</summary>
    static DisplayGroup NextSize(DisplayGroup d, int step)
    {
        var sizes = SettingsCatalogue.WindowSizes;
        long area = (long)d.Width * d.Height;
        int exact = Array.IndexOf(sizes, (d.Width, d.Height));
        // Relies on WindowSizes rising in area. For 1000 x 700 (700,000 pixels) the first larger
        // size is index 1, so a step up gives 1280 x 720 and a step down index 0, 960 x 540.
        int above = Array.FindIndex(sizes, z => (long)z.Width * z.Height > area);
        // With no larger size, one past the end makes a step down land on the last size.
        if (above < 0) above = sizes.Length;
        int to = exact >= 0 ? exact + step : step > 0 ? above : above - 1;
        // The clamp stops at the ends instead of wrapping: a step up from 2560 x 1440 stays there.
        var (w, h) = sizes[Math.Clamp(to, 0, sizes.Length - 1)];
        return d with { Width = w, Height = h };
    }

    static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The direction is ignored, since either step flips the value.
    /// </summary>
    static SettingsRow Flag(string label, Func<bool> get, Action<bool> set) =>
        new(label, () => get() ? "ON" : "OFF", _ => set(!get()));

    /// <summary>
    /// Subtracting 1 before dividing moves an exact mark down: with step 25, 50 gives 49 / 25 * 25
    /// = 25, while 60 gives 50 down and 75 up.
    /// </summary>
    static SettingsRow Range(string label, int step, Func<int> get, Action<int> set) =>
        new(label, () => Percent(get()), d =>
        {
            // To the next mark of the step in that direction (a value from the command line may sit between).
            int v = Math.Clamp(d > 0 ? (get() / step + 1) * step : (get() - 1) / step * step, 0, 100);
            // At an end the clamp gives the same value back, and set is not called.
            if (v != get()) set(v);
        });

    static SettingsRow Choice<T>(string label, IReadOnlyList<T> values, Func<T> get, Action<T> set, Func<T, string> show) =>
        new(label, () => show(get()), d =>
        {
            // A value not in the list counts as the first: a frame cap of 75 steps up to 60, the
            // second. Adding Count keeps the index from going negative, so a step down from index
            // 0 of 6 gives 5, the last.
            int at = Math.Max(0, values.IndexOf(get()));
            set(values[(at + d + values.Count) % values.Count]);
        });

    /// <summary>
    /// Gives -1 when the value is missing, which Choice raises to 0.
    /// </summary>
    static int IndexOf<T>(this IReadOnlyList<T> list, T value)
    {
        for (int i = 0; i < list.Count; i++)
            if (EqualityComparer<T>.Default.Equals(list[i], value)) return i;
        return -1;
    }
}
