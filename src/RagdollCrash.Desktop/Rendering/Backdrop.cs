using System.Numerics;
using Raylib_cs;
using Camera2D = RagdollCrash.Engine.Rendering.Camera2D;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// The sky behind the level: a vertical gradient from the camera's background colour (darker at the top,
/// lighter at the horizon) and three bands of desaturated hills that scroll slower than the camera.
/// A band's profile is sampled on columns fixed to the band, not to the screen, so the samples scroll
/// with the hills and are worked out once (again only for a new screen height or a long scroll).
/// </summary>
internal sealed class Backdrop
{
    const float ColumnPixels = 12f;

    /// <summary>How fast each band follows the camera, far to near.</summary>
    static readonly float[] Parallax = [0.12f, 0.25f, 0.42f];
    /// <summary>Band bases as fractions of the screen height, far to near.</summary>
    static readonly float[] Base = [0.60f, 0.68f, 0.77f];
    static readonly float[] Amplitude = [0.09f, 0.075f, 0.06f];

    readonly Profile[] profiles = [new(0), new(1), new(2)];

    /// <summary>The sky's gradient; the scene's sky layer and then <see cref="DrawHills"/> go over it.</summary>
    public void DrawSky(DrawBatch batch, Camera2D camera, in WorldView view)
    {
        var sky = camera.background.ToRaylib();
        var top = camera.skyTop.a > 0 ? camera.skyTop.ToRaylib() : sky.Deepen();
        var horizon = Horizon(sky);
        int w = (int)view.Screen.X, h = (int)view.Screen.Y;
        batch.Gradient(0, 0, w, h, top, horizon, horizon, top);
    }

    static Color Horizon(Color sky) => sky.Mix(new Color(255, 255, 255, 255), 0.2f);

    public void DrawHills(DrawBatch batch, Camera2D camera, in WorldView view)
    {
        var sky = camera.background.ToRaylib();
        var horizon = Horizon(sky);
        var hillTone = sky.Mix(new Color(110, 130, 120, 255), 0.55f).Desaturate(0.5f);
        for (int band = 0; band < Parallax.Length; band++)
        {
            var color = hillTone.Scale(1.08f - 0.13f * band).Mix(horizon, 0.35f - 0.1f * band);
            DrawBand(batch, band, color, view);
        }
    }

    void DrawBand(DrawBatch batch, int band, Color color, in WorldView view)
    {
        float w = view.Screen.X, h = view.Screen.Y;
        float k = Parallax[band];
        // Scrolled by a fraction of the camera's move, in pixels of the band.
        float scrollX = view.Camera.X * view.PixelsPerUnit * k;
        float scrollY = view.Camera.Y * view.PixelsPerUnit * k * 0.5f;
        float baseY = h * Base[band] + scrollY;
        float amp = h * Amplitude[band];
        int first = (int)MathF.Floor(scrollX / ColumnPixels);
        int last = (int)MathF.Ceiling((scrollX + w) / ColumnPixels);
        var heights = profiles[band].Span(first, last, h);
        var prevTop = new Vector2(first * ColumnPixels - scrollX, baseY - amp * heights[0]);
        for (int i = 1; i < heights.Length; i++)
        {
            var nextTop = new Vector2((first + i) * ColumnPixels - scrollX, baseY - amp * heights[i]);
            batch.Band(prevTop, new Vector2(prevTop.X, h), new Vector2(nextTop.X, h), nextTop, color);
            prevTop = nextTop;
        }
    }

    /// <summary>One band's hill heights on its columns, for a run of columns around the last ones asked for.</summary>
    sealed class Profile(int band)
    {
        float[] heights = [];
        int start;
        float screenHeight;

        /// <summary>Heights of columns <paramref name="first"/> to <paramref name="last"/>, both included.</summary>
        public ReadOnlySpan<float> Span(int first, int last, float h)
        {
            int count = last - first + 1;
            if (h != screenHeight || first < start || last >= start + heights.Length)
            {
                // Room for a screen's scroll either way before the next refill.
                int len = 3 * (count + 2);
                if (heights.Length < len) heights = new float[len];
                start = first - (heights.Length - count) / 2;
                screenHeight = h;
                for (int i = 0; i < heights.Length; i++) heights[i] = Height((start + i) * ColumnPixels / h, band);
            }
            return heights.AsSpan(first - start, count);
        }
    }

    /// <summary>Rolling hill profile in 0..~1 for a horizontal coordinate (screen heights).</summary>
    static float Height(float u, int band)
    {
        float s = band * 1.7f;
        float v = 0.55f * MathF.Sin(u * (2.1f + band * 0.6f) + s)
                + 0.30f * MathF.Sin(u * (4.3f + band) + s * 2.3f)
                + 0.15f * MathF.Sin(u * (9.7f + band * 2f) + s * 0.7f);
        return 0.5f + 0.5f * v;
    }
}
