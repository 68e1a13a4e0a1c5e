using System.Numerics;
using Raylib_cs;
using RagdollCrash.Desktop.Diagnostics;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// The one way the renderer reaches Raylib's drawing, so that what a frame issues can be counted.
/// </summary>
internal sealed class DrawBatch
{
    public DrawCounters Counters { get; } = new();

    static uint ShapesTexture => Raylib.GetShapesTexture().Id;

    public void StartFrame() => Counters.StartFrame();

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Counters.RaylibQuads(4, ShapesTexture);
        Raylib.DrawTriangle(a, b, c, color);
    }

    public void Circle(Vector2 centre, float radius, Color color)
    {
        // Raylib draws a full circle as 36 segments, two to a quad.
        Counters.RaylibQuads(72, ShapesTexture);
        Raylib.DrawCircleV(centre, radius, color);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        Counters.RaylibTriangles(6);
        Raylib.DrawLineEx(from, to, thickness, color);
    }

    public void GradientV(int x, int y, int w, int h, Color top, Color bottom)
    {
        Counters.RaylibQuads(4, ShapesTexture);
        Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
    }

    public void GradientH(int x, int y, int w, int h, Color left, Color right)
    {
        Counters.RaylibQuads(4, ShapesTexture);
        Raylib.DrawRectangleGradientH(x, y, w, h, left, right);
    }

    public void RoundedRect(Rectangle r, float roundness, int segments, Color color)
    {
        bool plain = roundness <= 0f || r.Width < 1f || r.Height < 1f;
        // Four corners of segments (two to a quad) and five rectangles between them.
        Counters.RaylibQuads(plain ? 4 : 4 * 4 * ((segments + 1) / 2) + 5 * 4, ShapesTexture);
        Raylib.DrawRectangleRounded(r, roundness, segments, color);
    }

    public void RoundedRectLines(Rectangle r, float roundness, int segments, float thickness, Color color)
    {
        if (thickness > 1f) Counters.RaylibQuads(16 * segments + 16, ShapesTexture);
        else Counters.RaylibTriangles(16 * segments + 8);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thickness, color);
    }

    public void Ring(Vector2 centre, float inner, float outer, float startAngle, float endAngle, int segments, Color color)
    {
        Counters.RaylibQuads(4 * segments, ShapesTexture);
        Raylib.DrawRing(centre, inner, outer, startAngle, endAngle, segments, color);
    }

    /// <summary>Raylib draws a string as one textured quad per visible glyph.</summary>
    public void Text(Font font, string text, Vector2 at, float size, float spacing, Color color)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value is not (' ' or '\t' or '\n')) Counters.RaylibQuads(4, font.Texture.Id);
        Raylib.DrawTextEx(font, text, at, size, spacing, color);
    }
}
