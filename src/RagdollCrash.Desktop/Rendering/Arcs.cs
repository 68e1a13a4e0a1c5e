using System.Numerics;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// How finely curves are cut, from their size on screen, and the unit directions for each cut, worked
/// out once. A chord may stray at most <see cref="MaxErrorPixels"/> inside the true curve, so a blood
/// drop gets a few segments and a head filling the screen as many as the old fixed counts.
/// </summary>
internal static class Arcs
{
    public const float MaxErrorPixels = 0.1f;
    /// <summary>The most segments a full circle gets (Raylib's own count for a circle).</summary>
    public const int MaxCircle = 36;
    /// <summary>The most segments half a capsule end gets.</summary>
    public const int MaxCap = 12;

    static readonly Vector2[][] circles = new Vector2[MaxCircle + 1][];
    static readonly Vector2[][] caps = new Vector2[MaxCap + 1][];

    /// <summary>Segments of a whole circle of this radius in pixels: even, 8 to 36.</summary>
    public static int CircleSegments(float radiusPixels)
    {
        int n = MaxCircle;
        if (radiusPixels > MaxErrorPixels)
        {
            float step = MathF.Acos(1f - MaxErrorPixels / radiusPixels);
            if (step > 0f) n = (int)MathF.Ceiling(MathF.PI / step);
        }
        else n = 8;
        n = Math.Clamp(n, 8, MaxCircle);
        return n + (n & 1);
    }

    /// <summary>Segments of half a circle (a capsule end) of this radius in pixels: 3 to 12.</summary>
    public static int CapSegments(float radiusPixels) => Math.Clamp(CircleSegments(radiusPixels) / 2, 3, MaxCap);

    /// <summary>Unit directions at 2π·i/n, i = 0..n-1.</summary>
    public static ReadOnlySpan<Vector2> Circle(int n)
    {
        var c = circles[n];
        if (c is null)
        {
            c = new Vector2[n];
            for (int i = 0; i < n; i++)
            {
                float a = 2f * MathF.PI * i / n;
                c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            circles[n] = c;
        }
        return c;
    }

    /// <summary>Unit directions at -π/2 + π·i/k, i = 0..k: the right half of a circle, bottom to top.</summary>
    public static ReadOnlySpan<Vector2> Cap(int k)
    {
        var c = caps[k];
        if (c is null)
        {
            c = new Vector2[k + 1];
            for (int i = 0; i <= k; i++)
            {
                float a = -MathF.PI / 2f + MathF.PI * i / k;
                c[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }
            caps[k] = c;
        }
        return c;
    }
}
