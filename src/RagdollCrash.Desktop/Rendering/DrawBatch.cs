using System.Numerics;
using Raylib_cs;
using RagdollCrash.Desktop.Diagnostics;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// The one way the renderer reaches rlgl. Everything is emitted as quads in one open primitive with one
/// texture: the font's atlas, whose white corner block colours the untextured shapes, so shapes and
/// text share a single batch and only a full vertex buffer splits it. Triangles are quads with a
/// repeated corner, fans go two triangles to a quad.
/// </summary>
internal sealed class DrawBatch
{
    const int Quads = 7; // RL_QUADS
    /// <summary>Vertices made room for at a time, so that rlgl's buffer is asked about once per thousands of vertices.</summary>
    const int ReserveChunk = 4096;

    uint texture;
    Vector2 white;
    bool open, haveColor, onWhite;
    int reserved;
    Color color;
    readonly Vector2[] discRim = new Vector2[Arcs.MaxCircle];

    public DrawCounters Counters { get; } = new();

    /// <summary>Starts on Raylib's shapes texture (after InitWindow, its default font's atlas and white glyph).</summary>
    public DrawBatch()
    {
        var t = Raylib.GetShapesTexture();
        var r = Raylib.GetShapesTextureRectangle();
        texture = t.Id;
        white = new Vector2((r.X + r.Width * 0.5f) / Math.Max(1, t.Width), (r.Y + r.Height * 0.5f) / Math.Max(1, t.Height));
    }

    /// <summary>Draws shapes from the white corner of the font's atlas when it has one (Raylib's atlases do).</summary>
    public void UseFont(Font font)
    {
        if (font.Texture.Id == texture) return;
        var image = Raylib.LoadImageFromTexture(font.Texture);
        bool whiteCorner = image.Width > 3 && image.Height > 3;
        for (int y = image.Height - 3; whiteCorner && y < image.Height; y++)
            for (int x = image.Width - 3; whiteCorner && x < image.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                whiteCorner = c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
            }
        int w = image.Width, h = image.Height;
        Raylib.UnloadImage(image);
        if (!whiteCorner)
        {
            Debug.LogInformation("draw: the font's atlas has no white corner; shapes and text use two textures");
            return;
        }
        texture = font.Texture.Id;
        // The middle texel of the 3x3 block: filtering cannot reach past the block from there.
        white = new Vector2((w - 1.5f) / w, (h - 1.5f) / h);
        // Raylib's own shape functions then draw from the same texture and do not split the batch either.
        Raylib.SetShapesTexture(font.Texture, new Rectangle(w - 2, h - 2, 1, 1));
    }

    public void StartFrame()
    {
        Counters.StartFrame();
        open = false;
    }

    /// <summary>Ends the open primitive (before anything else reaches rlgl, and at the end of the frame).</summary>
    public void Close()
    {
        if (!open) return;
        Rlgl.End();
        open = false;
    }

    /// <summary>Makes room for <paramref name="quads"/> quads in the open primitive, opening one if needed.</summary>
    void Reserve(int quads)
    {
        if (!open)
        {
            Rlgl.Begin(Quads);
            Counters.Begin();
            Rlgl.SetTexture(texture);
            Counters.SetTexture(texture);
            open = true;
            haveColor = onWhite = false;
            reserved = 0;
        }
        int vertices = quads * 4;
        if (vertices > reserved)
        {
            // rlgl draws out a buffer that cannot take that many more, keeping mode and texture.
            reserved = Math.Max(vertices, ReserveChunk);
            Rlgl.CheckRenderBatchLimit(reserved);
        }
        reserved -= vertices;
        Counters.AddVertices(vertices);
    }

    void SetColor(Color c)
    {
        if (haveColor && c.R == color.R && c.G == color.G && c.B == color.B && c.A == color.A) return;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        color = c;
        haveColor = true;
    }

    void OnWhite()
    {
        if (onWhite) return;
        Rlgl.TexCoord2f(white.X, white.Y);
        onWhite = true;
    }

    static void V(Vector2 p) => Rlgl.Vertex2f(p.X, p.Y);

    /// <summary>Two triangles (a, b, c) and (a, c, d); the corners must go the way Raylib keeps (see <see cref="Kept"/>).</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        if (col.A == 0) return;
        Reserve(1);
        SetColor(col);
        OnWhite();
        V(a); V(b); V(c); V(d);
    }

    /// <summary>Raylib culls triangles whose corners go clockwise on screen; true for the order it keeps.</summary>
    public static bool Kept(Vector2 a, Vector2 b, Vector2 c) => Cross(a, b, c) < 0f;

    /// <summary>A triangle in any corner order.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        if (Kept(a, b, c)) Quad(a, b, c, c, col);
        else Quad(a, c, b, b, col);
    }

    /// <summary>A quad drawn as (a, b, c) and (a, c, d), corners going round either way.</summary>
    public void Band(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        // Judged by the first triangle, or by the second when the first is flat (a ring's point at its centre).
        float turn = Cross(a, b, c);
        if (turn == 0f) turn = Cross(a, c, d);
        if (turn < 0f) Quad(a, b, c, d, col);
        else Quad(a, d, c, b, col);
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    /// <summary>
    /// A closed fan: triangles from <paramref name="centre"/> to each pair of neighbouring rim points, the
    /// last back to the first. The rim must go round the centre one way (either way).
    /// </summary>
    public void Fan(Vector2 centre, ReadOnlySpan<Vector2> rim, Color col)
    {
        int n = rim.Length;
        if (n < 2 || col.A == 0) return;
        Reserve((n + 1) / 2);
        SetColor(col);
        OnWhite();
        bool forward = Kept(centre, rim[0], rim[1 % n]);
        if (!forward)
        {
            // Try another corner in case the first pair is degenerate.
            float cross = 0f;
            for (int i = 0; i < n && cross == 0f; i++)
            {
                var a = rim[i] - centre;
                var b = rim[(i + 1) % n] - centre;
                cross = a.X * b.Y - a.Y * b.X;
            }
            forward = cross < 0f;
        }
        // Quad k covers rim points 2k, 2k+1, 2k+2; an odd count ends on a repeated corner.
        for (int k = 0; k < n; k += 2)
        {
            int i0 = k, i1 = Math.Min(k + 1, n), i2 = Math.Min(k + 2, n);
            var p0 = rim[forward ? i0 % n : (n - i0) % n];
            var p1 = rim[forward ? i1 % n : (n - i1) % n];
            var p2 = rim[forward ? i2 % n : (n - i2) % n];
            V(centre); V(p0); V(p1); V(p2);
        }
    }

    /// <summary>An open fan: triangles from the centre to each pair of neighbouring points of an arc.</summary>
    public void Arc(Vector2 centre, ReadOnlySpan<Vector2> arc, Color col)
    {
        int n = arc.Length;
        if (n < 2 || col.A == 0) return;
        int triangles = n - 1;
        Reserve((triangles + 1) / 2);
        SetColor(col);
        OnWhite();
        bool forward = Kept(centre, arc[0], arc[1]);
        for (int k = 0; k < triangles; k += 2)
        {
            int i0 = k, i1 = k + 1, i2 = Math.Min(k + 2, n - 1);
            if (forward) { V(centre); V(arc[i0]); V(arc[i1]); V(arc[i2]); }
            else { V(centre); V(arc[n - 1 - i0]); V(arc[n - 1 - i1]); V(arc[n - 1 - i2]); }
        }
    }

    /// <summary>
    /// A rectangle with rounded corners of the size Raylib's DrawRectangleRounded gives them:
    /// the corner radius is half the shorter side times <paramref name="roundness"/>.
    /// </summary>
    public void RoundedRect(Rectangle rec, float roundness, int segments, Color col)
    {
        if (col.A == 0) return;
        if (roundness <= 0f || rec.Width < 1f || rec.Height < 1f)
        {
            Band(new Vector2(rec.X, rec.Y), new Vector2(rec.X, rec.Y + rec.Height), new Vector2(rec.X + rec.Width, rec.Y + rec.Height), new Vector2(rec.X + rec.Width, rec.Y), col);
            return;
        }
        roundness = MathF.Min(roundness, 1f);
        float radius = rec.Width > rec.Height ? rec.Height * roundness / 2 : rec.Width * roundness / 2;
        if (radius <= 0f) return;
        segments = Math.Clamp(segments, 1, Arcs.MaxCircle);
        float step = 90f / segments;
        float x0 = rec.X + radius, x1 = rec.X + rec.Width - radius, x2 = rec.X + rec.Width, x3 = rec.X;
        float y0 = rec.Y, y1 = rec.Y + radius, y2 = rec.Y + rec.Height - radius, y3 = rec.Y + rec.Height;
        // Corners in Raylib's order and start angles (degrees, clockwise on screen): top left, top right, bottom right, bottom left.
        Corner(new Vector2(x0, y1), 180f);
        Corner(new Vector2(x1, y1), 270f);
        Corner(new Vector2(x1, y2), 0f);
        Corner(new Vector2(x0, y2), 90f);
        // Between the corners: the left strip, the full-height middle and the right strip.
        Band(new Vector2(x3, y1), new Vector2(x3, y2), new Vector2(x0, y2), new Vector2(x0, y1), col);
        Band(new Vector2(x0, y0), new Vector2(x0, y3), new Vector2(x1, y3), new Vector2(x1, y0), col);
        Band(new Vector2(x1, y1), new Vector2(x1, y2), new Vector2(x2, y2), new Vector2(x2, y1), col);

        void Corner(Vector2 centre, float angle)
        {
            Span<Vector2> arc = stackalloc Vector2[Arcs.MaxCircle + 1];
            for (int i = 0; i <= segments; i++)
            {
                float a = (angle + step * i) * (MathF.PI / 180f);
                arc[i] = new Vector2(centre.X + MathF.Cos(a) * radius, centre.Y + MathF.Sin(a) * radius);
            }
            Arc(centre, arc[..(segments + 1)], col);
        }
    }

    /// <summary>A disc about a screen point, <paramref name="radius"/> in pixels, cut by its size.</summary>
    public void Disc(Vector2 centre, float radius, Color col)
    {
        if (col.A == 0 || !(radius > 0f)) return;
        int n = Arcs.CircleSegments(radius);
        var dirs = Arcs.Circle(n);
        for (int i = 0; i < n; i++) discRim[i] = centre + dirs[i] * radius;
        Fan(centre, discRim.AsSpan(0, n), col);
    }

    /// <summary>A thick line: the rectangle Raylib's DrawLineEx covers, its ends square.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Color col)
    {
        var d = to - from;
        float length = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
        if (!(length > 0f) || !(thickness > 0f)) return;
        float scale = thickness / (2f * length);
        var r = new Vector2(-scale * d.Y, scale * d.X);
        // from - r, from + r, to + r, to - r go round the rectangle the way Raylib keeps.
        Quad(from - r, from + r, to + r, to - r, col);
    }

    /// <summary>A rectangle with a colour at each corner, as Raylib's gradient rectangles are drawn.</summary>
    public void Gradient(float x, float y, float w, float h, Color topLeft, Color bottomLeft, Color bottomRight, Color topRight)
    {
        if (topLeft.A == 0 && bottomLeft.A == 0 && bottomRight.A == 0 && topRight.A == 0) return;
        Reserve(1);
        OnWhite();
        SetColor(topLeft); V(new Vector2(x, y));
        SetColor(bottomLeft); V(new Vector2(x, y + h));
        SetColor(bottomRight); V(new Vector2(x + w, y + h));
        SetColor(topRight); V(new Vector2(x + w, y));
    }

    /// <summary>One glyph: a screen rectangle and its source rectangle in texture coordinates.</summary>
    public void Glyph(float x, float y, float w, float h, float u0, float v0, float u1, float v1, Color col)
    {
        Reserve(1);
        SetColor(col);
        onWhite = false;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x + w, y);
    }

    /// <summary>
    /// An outline <paramref name="thickness"/> pixels wide just outside <see cref="RoundedRect"/>'s edge, as
    /// Raylib's DrawRectangleRoundedLinesEx lays it: corner rings and four side strips. Raylib draws an outline
    /// of a pixel or less as GL lines a pixel outside the edge; here those are pixel-wide bands.
    /// </summary>
    public void RoundedRectLines(Rectangle rec, float roundness, int segments, float thickness, Color col)
    {
        if (col.A == 0) return;
        float t = MathF.Max(1f, thickness);
        if (roundness <= 0f)
        {
            Rect(rec.X - t, rec.Y - t, rec.Width + 2 * t, t, col);
            Rect(rec.X - t, rec.Y + rec.Height, rec.Width + 2 * t, t, col);
            Rect(rec.X - t, rec.Y, t, rec.Height, col);
            Rect(rec.X + rec.Width, rec.Y, t, rec.Height, col);
            return;
        }
        roundness = MathF.Min(roundness, 1f);
        float radius = rec.Width > rec.Height ? rec.Height * roundness / 2 : rec.Width * roundness / 2;
        if (radius <= 0f) return;
        segments = Math.Clamp(segments, 1, Arcs.MaxCircle);
        float inner = radius, outer = radius + t;
        float x0 = rec.X + inner, x1 = rec.X + rec.Width - inner, y0 = rec.Y + inner, y1 = rec.Y + rec.Height - inner;
        if (thickness <= 1f)
        {
            // Raylib's GL lines run along the outer edge and light the pixels they cross: a pixel-wide band
            // centred on each line, nudged so a line on a pixel boundary lights the pixel after it, as GL does.
            const float Nudge = 1f / 64f;
            float lo = -0.5f + Nudge;
            Ring(new Vector2(x0 + Nudge, y0 + Nudge), outer - 0.5f, outer + 0.5f, 180f, 270f, segments, col);
            Ring(new Vector2(x1 + Nudge, y0 + Nudge), outer - 0.5f, outer + 0.5f, 270f, 360f, segments, col);
            Ring(new Vector2(x1 + Nudge, y1 + Nudge), outer - 0.5f, outer + 0.5f, 0f, 90f, segments, col);
            Ring(new Vector2(x0 + Nudge, y1 + Nudge), outer - 0.5f, outer + 0.5f, 90f, 180f, segments, col);
            Rect(x0, rec.Y - t + lo, x1 - x0, 1f, col);
            Rect(rec.X + rec.Width + t + lo, y0, 1f, y1 - y0, col);
            Rect(x0, rec.Y + rec.Height + t + lo, x1 - x0, 1f, col);
            Rect(rec.X - t + lo, y0, 1f, y1 - y0, col);
            return;
        }
        Ring(new Vector2(x0, y0), inner, outer, 180f, 270f, segments, col);
        Ring(new Vector2(x1, y0), inner, outer, 270f, 360f, segments, col);
        Ring(new Vector2(x1, y1), inner, outer, 0f, 90f, segments, col);
        Ring(new Vector2(x0, y1), inner, outer, 90f, 180f, segments, col);
        Rect(x0, rec.Y - t, x1 - x0, t, col);
        Rect(rec.X + rec.Width, y0, t, y1 - y0, col);
        Rect(x0, rec.Y + rec.Height, x1 - x0, t, col);
        Rect(rec.X - t, y0, t, y1 - y0, col);
    }

    void Rect(float x, float y, float w, float h, Color col)
    {
        if (w <= 0f || h <= 0f) return;
        Band(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), col);
    }

    /// <summary>A ring between two radii from one angle to another (degrees, clockwise on screen from +x), as Raylib's DrawRing cuts it.</summary>
    public void Ring(Vector2 centre, float inner, float outer, float startAngle, float endAngle, int segments, Color col)
    {
        if (col.A == 0 || startAngle == endAngle || segments < 1) return;
        if (outer < inner) (inner, outer) = (outer, inner);
        if (endAngle < startAngle) (startAngle, endAngle) = (endAngle, startAngle);
        inner = MathF.Max(0f, inner);
        float step = (endAngle - startAngle) / segments;
        float angle = startAngle;
        const float Deg = MathF.PI / 180f;
        for (int i = 0; i < segments; i++)
        {
            float a = Deg * angle, b = Deg * (angle + step);
            var dirA = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var dirB = new Vector2(MathF.Cos(b), MathF.Sin(b));
            Band(centre + dirA * outer, centre + dirA * inner, centre + dirB * inner, centre + dirB * outer, col);
            angle += step;
        }
    }
}
