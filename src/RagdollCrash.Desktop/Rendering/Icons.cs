using System.Numerics;
using Raylib_cs;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>The buttons' simple drawn glyphs.</summary>
internal static class Icons
{
    public static void Draw(DrawBatch batch, string icon, in UiRect area, Color ink)
    {
        var c = area.Center;
        float s = MathF.Min(area.W, area.H) * 0.32f;
        float stroke = MathF.Max(2f, s * 0.28f);
        switch (icon)
        {
            case "reset":
                // A circular arrow: an open ring with a head at its end.
                batch.Ring(c, s - stroke * 0.5f, s + stroke * 0.5f, 40f, 320f, 32, ink);
                var end = c + Polar(s, 40f);
                var along = Polar(1f, 40f - 90f);
                var outward = Polar(1f, 40f);
                batch.Triangle(end + outward * stroke * 1.3f, end - outward * stroke * 1.3f, end + along * stroke * 1.8f, ink);
                break;
            case "prev":
                batch.Triangle(c + new Vector2(-s * 0.8f, 0f), c + new Vector2(s * 0.6f, -s), c + new Vector2(s * 0.6f, s), ink);
                break;
            case "next":
                batch.Triangle(c + new Vector2(s * 0.8f, 0f), c + new Vector2(-s * 0.6f, -s), c + new Vector2(-s * 0.6f, s), ink);
                break;
            case "power":
                // The usual power mark: a ring open at the top and a bar through the gap.
                batch.Ring(c, s - stroke * 0.5f, s + stroke * 0.5f, -50f, 230f, 40, ink);
                batch.Line(c - new Vector2(0f, s * 1.15f), c - new Vector2(0f, s * 0.15f), stroke, ink);
                batch.Disc(c - new Vector2(0f, s * 1.15f), stroke * 0.5f, ink);
                batch.Disc(c - new Vector2(0f, s * 0.15f), stroke * 0.5f, ink);
                break;
            case "pause":
                float bw = s * 0.45f;
                batch.RoundedRect(new Rectangle(c.X - s * 0.75f, c.Y - s, bw, s * 2f), 0.4f, 4, ink);
                batch.RoundedRect(new Rectangle(c.X + s * 0.75f - bw, c.Y - s, bw, s * 2f), 0.4f, 4, ink);
                break;
        }
    }

    /// <summary>A point at an angle in screen degrees (0 = right, growing clockwise as y is down).</summary>
    static Vector2 Polar(float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }
}
