using System.Numerics;

namespace RagdollCrash.Engine.Rendering;

/// <summary>The scene's orthographic camera: a centre and a half-height in metres.</summary>
public sealed class Camera2D
{
    public Vector2 position { get; set; }
    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 6f;
    public Color32 background { get; set; } = new(135, 190, 230);
    /// <summary>The sky at the top of the screen; clear lets the window deepen the background.</summary>
    public Color32 skyTop { get; set; } = Color32.Clear;

    /// <summary>World point to screen pixels for a screen of the given size.</summary>
    public Vector2 WorldToScreen(Vector2 world, Vector2 screen)
    {
        float ppu = screen.Y / (2f * orthographicSize);
        return new Vector2(screen.X / 2f + (world.X - position.X) * ppu, screen.Y / 2f - (world.Y - position.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 pixel, Vector2 screen)
    {
        float ppu = screen.Y / (2f * orthographicSize);
        return new Vector2(position.X + (pixel.X - screen.X / 2f) / ppu, position.Y - (pixel.Y - screen.Y / 2f) / ppu);
    }

    public float PixelsPerUnit(Vector2 screen) => screen.Y / (2f * orthographicSize);

    /// <summary>Half the visible width and height in world units for a screen of the given size.</summary>
    public Vector2 HalfExtents(Vector2 screen) => new(orthographicSize * Aspect(screen), orthographicSize);

    /// <summary>Width over height of a screen; a screen not yet sized counts as 16:9.</summary>
    public static float Aspect(Vector2 screen) => screen.X > 0f && screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
}
