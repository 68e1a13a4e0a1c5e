/*
 * Draws the button pictures as plain shapes into the given batch. Draw selects the glyph by its
 * exact, case-sensitive name, centres it in the area and scales its parts from the shorter side,
 * so a wide button does not stretch it; a name without a case draws nothing. Polar gives the
 * points for the arrow head, and StrikeThrough crosses out the two "_off" glyphs. Nothing is kept
 * between calls.
 */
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
        // The stroke follows the glyph's size but stops at 2, so small icons keep visible lines:
        // an area of 50 by 40 gives s = 12.8 and a stroke of about 3.6.
        float s = MathF.Min(area.W, area.H) * 0.32f;
        float stroke = MathF.Max(2f, s * 0.28f);
        switch (icon)
        {
            case "reset":
                // A circular arrow: an open ring with a head at its end.
                batch.Ring(c, s - stroke * 0.5f, s + stroke * 0.5f, 40f, 320f, 32, ink);
                var end = c + Polar(s, 40f);
                // The ring runs clockwise from 40 degrees, so the tangent at 40 - 90 = -50 degrees
                // points back into the gap, where the arrow's tip goes.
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
                // Discs as wide as the bar round off both its ends.
                batch.Disc(c - new Vector2(0f, s * 1.15f), stroke * 0.5f, ink);
                batch.Disc(c - new Vector2(0f, s * 0.15f), stroke * 0.5f, ink);
                break;
            case "pause":
                float bw = s * 0.45f;
                batch.RoundedRect(new Rectangle(c.X - s * 0.75f, c.Y - s, bw, s * 2f), 0.4f, 4, ink);
                // Measured from its right edge, so the bars mirror each other and leave a gap of
                // 0.6 s.
                batch.RoundedRect(new Rectangle(c.X + s * 0.75f - bw, c.Y - s, bw, s * 2f), 0.4f, 4, ink);
                break;
            case "music" or "music_off":
                // A quaver: a head, its stem and a flag.
                var head = c + new Vector2(-s * 0.35f, s * 0.6f);
                batch.Disc(head, s * 0.42f, ink);
                // The stem starts at x = -0.35 s + 0.36 s = 0.01 s, the same x as its top, which
                // keeps it upright.
                batch.Line(head + new Vector2(s * 0.36f, 0f), c + new Vector2(s * 0.01f, -s * 1.05f), stroke * 0.7f, ink);
                batch.Line(c + new Vector2(0f, -s * 1.05f), c + new Vector2(s * 0.75f, -s * 0.45f), stroke * 0.7f, ink);
                if (icon == "music_off") StrikeThrough(batch, c, s, stroke, ink);
                break;
            case "sound" or "sound_off":
                // A loudspeaker with two waves in front of it.
                var cone = c + new Vector2(-s * 0.35f, 0f);
                batch.RoundedRect(new Rectangle(cone.X - s * 0.6f, c.Y - s * 0.35f, s * 0.45f, s * 0.7f), 0.2f, 2, ink);
                // Two triangles sharing a diagonal make the flared cone; its back edge at -0.55 s
                // reaches into the box, which ends at -0.5 s, so no seam shows.
                batch.Triangle(cone + new Vector2(-s * 0.2f, -s * 0.35f), cone + new Vector2(s * 0.35f, -s * 0.9f), cone + new Vector2(-s * 0.2f, s * 0.35f), ink);
                batch.Triangle(cone + new Vector2(-s * 0.2f, s * 0.35f), cone + new Vector2(s * 0.35f, -s * 0.9f), cone + new Vector2(s * 0.35f, s * 0.9f), ink);
                if (icon == "sound_off") StrikeThrough(batch, c, s, stroke, ink);
                else
                {
                    batch.Ring(c + new Vector2(s * 0.1f, 0f), s * 0.55f, s * 0.55f + stroke * 0.6f, -50f, 50f, 12, ink);
                    batch.Ring(c + new Vector2(s * 0.1f, 0f), s * 0.95f, s * 0.95f + stroke * 0.6f, -50f, 50f, 16, ink);
                }
                break;
        }
    }

    /// <summary>The diagonal bar of a switched-off glyph.</summary>
    static void StrikeThrough(DrawBatch batch, Vector2 c, float s, float stroke, Color ink) =>
        batch.Line(c + new Vector2(-s * 1.05f, -s * 1.05f), c + new Vector2(s * 1.05f, s * 1.05f), stroke * 0.8f, ink);

    /// <summary>A point at an angle in screen degrees (0 = right, growing clockwise as y is down).</summary>
    static Vector2 Polar(float r, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }
}
