using System.Numerics;
using System.Text;
using Raylib_cs;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// A font's glyph metrics read once, so that text is measured and laid out here, with Raylib's own
/// arithmetic, instead of a native call (and a UTF-8 copy of the string) per measure and per draw.
/// Glyphs are emitted as textured quads into the shared batch.
/// </summary>
internal sealed class GlyphTable
{
    /// <summary>Raylib's default extra gap between lines, in pixels.</summary>
    const float LineGap = 2f;
    const int CacheLimit = 512;

    readonly Dictionary<int, int> indexOf = new();
    readonly int fallback;
    readonly int[] advance;
    readonly float[] offsetX, offsetY;
    readonly Rectangle[] recs;
    readonly float[] u0, v0, u1, v1;
    readonly float padding;
    readonly Dictionary<string, TextMetrics> measured = new(StringComparer.Ordinal);

    // The last layout: pen position and glyph of each visible character.
    float[] penX = new float[64], penY = new float[64];
    int[] glyphAt = new int[64];
    int laidOut;
    float layoutScale;

    /// <summary>Unscaled width of the widest line (the sum of its advances), the most characters on a line and the line breaks.</summary>
    public readonly record struct TextMetrics(float Advance, int Count, int Breaks);

    public unsafe GlyphTable(Font font)
    {
        int n = Math.Max(0, font.GlyphCount);
        BaseSize = font.BaseSize > 0 ? font.BaseSize : 1;
        padding = font.GlyphPadding;
        advance = new int[n];
        offsetX = new float[n];
        offsetY = new float[n];
        recs = new Rectangle[n];
        u0 = new float[n]; v0 = new float[n]; u1 = new float[n]; v1 = new float[n];
        float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            // Raylib's lookup keeps the first glyph of a codepoint and falls back to '?'.
            indexOf.TryAdd(g.Value, i);
            if (g.Value == '?' && fallback == 0) fallback = i;
            advance[i] = g.AdvanceX;
            offsetX[i] = g.OffsetX;
            offsetY[i] = g.OffsetY;
            recs[i] = r;
            u0[i] = (r.X - padding) / tw;
            v0[i] = (r.Y - padding) / th;
            u1[i] = (r.X - padding + (r.Width + 2f * padding)) / tw;
            v1[i] = (r.Y - padding + (r.Height + 2f * padding)) / th;
        }
    }

    public int BaseSize { get; }

    int Index(int codepoint) => indexOf.TryGetValue(codepoint, out int i) ? i : fallback;

    /// <summary>Text size as Raylib's MeasureTextEx gives it: the widest line, and lines of the size plus Raylib's line gap.</summary>
    public Vector2 Measure(string text, float size, float spacing) => Measure(text, text, size, spacing);

    /// <param name="key">The text as a string when there is one: its measurement is kept for the next frames.
    /// Characters with no string (a counter's digits) are measured afresh, which costs less than a string per change.</param>
    public Vector2 Measure(ReadOnlySpan<char> text, string? key, float size, float spacing)
    {
        if (text.IsEmpty) return Vector2.Zero;
        var m = key is not null ? Metrics(key) : Count(text);
        float scale = size / BaseSize;
        return new Vector2(m.Advance * scale + (m.Count - 1) * spacing, size + m.Breaks * (size + LineGap));
    }

    /// <summary>Measures once per distinct string; the cache is dropped when it grows past its limit (counters change every frame).</summary>
    public TextMetrics Metrics(string text)
    {
        if (measured.TryGetValue(text, out var m)) return m;
        m = Count(text);
        if (measured.Count >= CacheLimit) measured.Clear();
        measured[text] = m;
        return m;
    }

    TextMetrics Count(ReadOnlySpan<char> text)
    {
        float width = 0f, widest = 0f;
        int count = 0, most = 0, breaks = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            if (rune.Value != '\n')
            {
                int i = Index(rune.Value);
                width += advance[i] > 0 ? advance[i] : recs[i].Width + offsetX[i];
            }
            else
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                count = 0;
                breaks++;
            }
            most = Math.Max(most, count);
        }
        return new TextMetrics(MathF.Max(widest, width), most, breaks);
    }

    public void Layout(ReadOnlySpan<char> text, float size, float spacing)
    {
        laidOut = 0;
        float scale = size / BaseSize;
        layoutScale = scale;
        float x = 0f, y = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            int i = Index(cp);
            if (cp == '\n')
            {
                y += size + LineGap;
                x = 0f;
                continue;
            }
            if (cp is not (' ' or '\t'))
            {
                if (laidOut == glyphAt.Length) Grow();
                penX[laidOut] = x;
                penY[laidOut] = y;
                glyphAt[laidOut++] = i;
            }
            x += advance[i] == 0 ? recs[i].Width * scale + spacing : advance[i] * scale + spacing;
        }
    }

    void Grow()
    {
        Array.Resize(ref penX, penX.Length * 2);
        Array.Resize(ref penY, penY.Length * 2);
        Array.Resize(ref glyphAt, glyphAt.Length * 2);
    }

    public void Emit(DrawBatch batch, Vector2 at, Color color)
    {
        if (color.A == 0) return;
        float s = layoutScale;
        for (int k = 0; k < laidOut; k++)
        {
            int i = glyphAt[k];
            var r = recs[i];
            // The same sums as Raylib's DrawTextEx, so the quads land on the same fractions of a pixel.
            float px = at.X + penX[k], py = at.Y + penY[k];
            float x = px + offsetX[i] * s - padding * s;
            float y = py + offsetY[i] * s - padding * s;
            batch.Glyph(x, y, (r.Width + 2f * padding) * s, (r.Height + 2f * padding) * s, u0[i], v0[i], u1[i], v1[i], color);
        }
    }
}
