using Raylib_cs;
using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>Colour helpers between the game's colours and Raylib's.</summary>
internal static class Colors
{
    public static Color ToRaylib(this Color32 c, float alpha = 1f)
    {
        float a = c.a * Math.Clamp(alpha, 0f, 1f);
        return new Color(c.r, c.g, c.b, (byte)(a + 0.5f));
    }

    public static Color WithAlpha(this Color c, float alpha) =>
        new(c.R, c.G, c.B, (byte)(Math.Clamp(alpha, 0f, 1f) * c.A + 0.5f));

    /// <summary>Mixes towards <paramref name="other"/> by <paramref name="t"/> (alpha kept).</summary>
    public static Color Mix(this Color c, Color other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            (byte)(c.R + (other.R - c.R) * t),
            (byte)(c.G + (other.G - c.G) * t),
            (byte)(c.B + (other.B - c.B) * t),
            c.A);
    }

    public static Color Scale(this Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), c.A);

    /// <summary>Moves a colour towards its own grey by <paramref name="amount"/>.</summary>
    public static Color Desaturate(this Color c, float amount)
    {
        byte grey = (byte)(0.3f * c.R + 0.59f * c.G + 0.11f * c.B);
        return c.Mix(new Color(grey, grey, grey, c.A), amount);
    }

    /// <summary>
    /// A deeper, more saturated shade of the same hue: the top of the sky made from its horizon colour.
    /// </summary>
    public static Color Deepen(this Color c, float saturation = 4f, float value = 0.8f)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        float v = max, sat = max > 0f ? (max - min) / max : 0f;
        float newSat = MathF.Min(0.75f, sat * saturation), newV = v * value;
        // Rebuild each channel from its place between min and max, at the new saturation and value.
        byte Channel(float x) => (byte)Math.Clamp(MathF.Round(255f * newV * (1f - newSat * (max > min ? (max - x) / (max - min) : 0f))), 0f, 255f);
        return new Color(Channel(r), Channel(g), Channel(b), c.A);
    }

    /// <summary>Green at 0, yellow at 0.5, red at 1: the power bar's fill.</summary>
    public static Color Heat(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var green = new Color(70, 200, 80, 255);
        var yellow = new Color(250, 215, 50, 255);
        var red = new Color(230, 60, 45, 255);
        return t < 0.5f ? green.Mix(yellow, t * 2f) : yellow.Mix(red, (t - 0.5f) * 2f);
    }
}
