using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Ui;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// The one UI font: a bold sans-serif TrueType font found through fontconfig, loaded large and filtered
/// so it scales down cleanly; Raylib's built-in font when none is found.
/// </summary>
internal sealed class GameFont : IDisposable
{
    const int LoadSize = 64;

    internal static readonly string[] FallbackPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    Font font;
    readonly bool owned;
    readonly GlyphTable glyphs;

    GameFont(Font font, bool owned, string source)
    {
        this.font = font;
        this.owned = owned;
        Source = source;
        glyphs = new GlyphTable(font);
    }

    /// <summary>The font file used, or "raylib default".</summary>
    public string Source { get; }
    public Font Font => font;

    /// <summary>Finds and loads the font; needs an open window.</summary>
    public static GameFont Load() => Load(Prepare());

    /// <summary>Finds the font and lays its glyphs out in a picture, all but the upload to the GPU:
    /// asking fontconfig runs a process and drawing the glyphs takes a few ms, so this is done beside
    /// the window's creation rather than after it. Needs no window.</summary>
    public static PreparedFont? Prepare()
    {
        foreach (var path in Candidates().Where(File.Exists).Distinct(StringComparer.Ordinal))
        {
            if (PreparedFont.Make(path, LoadSize, Codepoints()) is { } prepared) return prepared;
        }
        return null;
    }

    /// <summary>Uploads a prepared font (Raylib's built-in font without one); needs an open window.</summary>
    public static GameFont Load(PreparedFont? prepared)
    {
        if (prepared?.Upload() is { } f)
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            Debug.LogInformation($"font: {prepared.Path}");
            return new GameFont(f, true, prepared.Path);
        }
        Debug.LogWarning("font: no bold sans-serif TrueType font found, using Raylib's built-in font");
        return new GameFont(Raylib.GetFontDefault(), false, "raylib default");
    }

    /// <summary>Latin-1 plus the dashes, quotes, bullet and ellipsis of general punctuation.</summary>
    static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 256; c++) list.Add(c);
        for (int c = 0x2010; c <= 0x2026; c++) list.Add(c);
        list.Add(0x20AC);
        return list.ToArray();
    }

    static IEnumerable<string> Candidates()
    {
        var matched = FontConfigMatch("sans:bold");
        if (matched is not null) yield return matched;
        foreach (var p in FallbackPaths) yield return p;
    }

    /// <summary>Asks fontconfig for a font file; null when fc-match is missing or finds nothing usable.</summary>
    internal static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            bool trueType = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && trueType && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    float Spacing(float size) => owned ? size * 0.02f : size / 10f;

    /// <summary>Text size as Raylib measures it, from the glyph table (cached per string).</summary>
    public Vector2 Measure(string text, float size) => glyphs.Measure(text, size, Spacing(size));

    /// <summary>The size of a text element's characters; a counter's digits are measured without a string.</summary>
    public Vector2 Measure(TextBuffer text, float size) => Measure(text.Chars, text.AsString, size);

    /// <param name="key">The text as a string, when it is one (its measurement is cached).</param>
    public Vector2 Measure(ReadOnlySpan<char> text, string? key, float size) => glyphs.Measure(text, key, size, Spacing(size));

    /// <summary>Lays the text out once for any number of <see cref="Emit"/> calls (shadows, outlines).</summary>
    public void Layout(ReadOnlySpan<char> text, float size) => glyphs.Layout(text, size, Spacing(size));

    /// <summary>Draws the last laid-out text with its top left at <paramref name="at"/>.</summary>
    public void Emit(DrawBatch batch, Vector2 at, Color color) => glyphs.Emit(batch, at, color);

    public void Draw(DrawBatch batch, string text, Vector2 at, float size, Color color)
    {
        Layout(text, size);
        Emit(batch, at, color);
    }

    /// <summary>The largest size up to <paramref name="wanted"/> at which the text fits the box.</summary>
    public float FitSize(string text, float wanted, float maxWidth, float maxHeight) => FitSize(text, text, wanted, maxWidth, maxHeight);

    /// <inheritdoc cref="FitSize(string, float, float, float)"/>
    public float FitSize(ReadOnlySpan<char> text, string? key, float wanted, float maxWidth, float maxHeight)
    {
        float size = MathF.Min(wanted, maxHeight);
        if (size <= 1f) return 1f;
        float width = glyphs.Measure(text, key, size, Spacing(size)).X;
        if (width > maxWidth && width > 0f) size *= maxWidth / width;
        return MathF.Max(1f, size);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
        font = default;
    }
}
