using System.Numerics;
using Raylib_cs;
using Camera2D = RagdollCrash.Engine.Rendering.Camera2D;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>
/// The sky behind the level: a vertical gradient from the camera's background colour (darker at the top,
/// lighter at the horizon) and three bands of desaturated hills that scroll slower than the camera.
/// </summary>
internal sealed class Backdrop
{
    const float ColumnPixels = 12f;
    readonly Vector2[] strip = new Vector2[2 * 512];

    /// <summary>How fast each band follows the camera, far to near.</summary>
    static readonly float[] Parallax = [0.12f, 0.25f, 0.42f];
    /// <summary>Band bases as fractions of the screen height, far to near.</summary>
    static readonly float[] Base = [0.60f, 0.68f, 0.77f];
    static readonly float[] Amplitude = [0.09f, 0.075f, 0.06f];

    public void Draw(DrawBatch batch, Camera2D camera, in WorldView view)
    {
        var sky = camera.background.ToRaylib();
        var top = camera.skyTop.a > 0 ? camera.skyTop.ToRaylib() : sky.Deepen();
        var horizon = sky.Mix(new Color(255, 255, 255, 255), 0.2f);
        int w = (int)view.Screen.X, h = (int)view.Screen.Y;
        batch.GradientV(0, 0, w, h, top, horizon);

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
        int columns = Math.Min(strip.Length / 2 - 1, (int)MathF.Ceiling(w / ColumnPixels) + 1);
        int n = 0;
        for (int i = 0; i <= columns; i++)
        {
            float x = MathF.Min(i * ColumnPixels, w);
            float u = (x + scrollX) / h;
            float y = baseY - amp * Height(u, band);
            strip[n++] = new Vector2(x, y);
            strip[n++] = new Vector2(x, h);
        }
        for (int i = 0; i + 3 < n; i += 2)
        {
            // Two triangles per column, corners in screen order Raylib keeps.
            ShapeDrawer.Triangle(batch, strip[i], strip[i + 1], strip[i + 3], color);
            ShapeDrawer.Triangle(batch, strip[i], strip[i + 3], strip[i + 2], color);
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
