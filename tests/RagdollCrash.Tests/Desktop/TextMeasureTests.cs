using System.Runtime.InteropServices;
using Raylib_cs;
using RagdollCrash.Desktop.Rendering;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// Labels are measured from the font's glyph table instead of by Raylib; the two must agree, or text
/// would be fitted and centred differently from how it is drawn. Raylib measures without a window, so
/// each string is measured both ways on a small made-up font.
/// </summary>
[Collection(Isolation.ProcessWide.Name)]
public sealed class TextMeasureTests : IDisposable
{
    const int BaseSize = 32;
    readonly IntPtr glyphs, recs;
    readonly Font font;

    public TextMeasureTests()
    {
        // Printable ASCII, a few Latin-1 letters and the ellipsis; '|' has no advance and falls back to its box.
        var codepoints = Enumerable.Range(32, 95).Concat([0xE9, 0xFC, 0x2026]).ToArray();
        int n = codepoints.Length;
        int glyphSize = Marshal.SizeOf<GlyphInfo>(), recSize = Marshal.SizeOf<Rectangle>();
        glyphs = Marshal.AllocHGlobal(n * glyphSize);
        recs = Marshal.AllocHGlobal(n * recSize);
        for (int i = 0; i < n; i++)
        {
            int cp = codepoints[i];
            var glyph = new GlyphInfo { Value = cp, OffsetX = cp % 3, OffsetY = 4 + cp % 5, AdvanceX = cp == '|' ? 0 : 9 + cp % 11 };
            Marshal.StructureToPtr(glyph, glyphs + i * glyphSize, false);
            Marshal.StructureToPtr(new Rectangle(i * 24 % 480, i * 24 / 480 * 36, 6 + cp % 13, 20 + cp % 7), recs + i * recSize, false);
        }
        // The font's arrays are native pointers; the struct is put together in native memory so no unsafe code is needed.
        var blob = Marshal.AllocHGlobal(Marshal.SizeOf<Font>());
        try
        {
            Marshal.StructureToPtr(new Font { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = 4, Texture = new Texture2D { Id = 1, Width = 512, Height = 512 } }, blob, false);
            Marshal.WriteIntPtr(blob + (int)Marshal.OffsetOf<Font>(nameof(Font.Glyphs)), glyphs);
            Marshal.WriteIntPtr(blob + (int)Marshal.OffsetOf<Font>(nameof(Font.Recs)), recs);
            font = Marshal.PtrToStructure<Font>(blob);
        }
        finally
        {
            Marshal.FreeHGlobal(blob);
        }
    }

    public void Dispose()
    {
        Marshal.FreeHGlobal(glyphs);
        Marshal.FreeHGlobal(recs);
    }

    [Theory]
    [InlineData("A", 26f, 0.52f)]
    [InlineData("+1976", 30f, 0.6f)]
    [InlineData("DISMOUNT COMPLETED!", 48f, 0.96f)]
    [InlineData("282 (2.82 SECONDS)", 19.5f, 0.39f)]
    [InlineData("Crème brûlée… über", 17f, 0.34f)]
    [InlineData("a | pipe of no advance", 22f, 0.44f)]
    [InlineData("unknown ✓ glyph", 22f, 0.44f)]
    [InlineData("two\nlines, the second longer", 28f, 0.56f)]
    [InlineData("", 28f, 0.56f)]
    public void Labels_measure_as_Raylib_measures_them(string text, float size, float spacing)
    {
        var table = new GlyphTable(font);

        var ours = table.Measure(text, size, spacing);
        var raylib = Raylib.MeasureTextEx(font, text, size, spacing);

        Assert.Equal(raylib.X, ours.X, 3);
        Assert.Equal(raylib.Y, ours.Y, 3);
        // Asked again (from the cache, at another size), it still agrees.
        Assert.Equal(Raylib.MeasureTextEx(font, text, size * 0.5f, spacing).X, table.Measure(text, size * 0.5f, spacing).X, 3);
    }

    /// <summary>A counter's digits, written into its text buffer with no string, are measured and laid
    /// out from the buffer itself: the same size as their string, and nothing allocated per change.</summary>
    [Fact]
    public void Counter_digits_measure_as_their_string_and_cost_no_allocation()
    {
        var table = new GlyphTable(font);
        var buffer = new RagdollCrash.Engine.Ui.TextBuffer();
        void Check(long value)
        {
            buffer.SetNumber(value, "+", "/500");
            var ours = table.Measure(buffer.Chars, buffer.AsString, 30f, 0.6f);
            table.Layout(buffer.Chars, 30f, 0.6f);
            Assert.Equal(Raylib.MeasureTextEx(font, "+" + value + "/500", 30f, 0.6f).X, ours.X, 3);
        }
        Check(7);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            buffer.SetNumber(1000 + i * 37, "+", "/500");
            table.Measure(buffer.Chars, buffer.AsString, 30f, 0.6f);
            table.Layout(buffer.Chars, 30f, 0.6f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        foreach (var v in new long[] { 0, -42, 1976, long.MaxValue }) Check(v);
    }
}
