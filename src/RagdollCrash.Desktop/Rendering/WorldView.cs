using System.Numerics;
using Camera2D = RagdollCrash.Engine.Rendering.Camera2D;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>The camera of one frame: world metres (y up) to screen pixels (y down).</summary>
internal readonly struct WorldView
{
    public readonly Vector2 Camera;
    public readonly Vector2 Screen;
    public readonly float PixelsPerUnit;
    /// <summary>Where the camera's point lands on the screen (its middle, but for pictures in the UI).</summary>
    public readonly Vector2 Centre;
    /// <summary>Shapes' outline widths (pixels) are drawn times this: 1 in the world, less on small pictures.</summary>
    public float OutlineScale { get; init; } = 1f;

    public WorldView(Camera2D camera, Vector2 screen)
    {
        Camera = camera.position;
        Screen = screen;
        PixelsPerUnit = camera.PixelsPerUnit(screen);
        Centre = screen * 0.5f;
    }

    /// <summary>A view that puts the world point <paramref name="look"/> at <paramref name="centre"/>.</summary>
    public WorldView(Vector2 look, Vector2 screen, float pixelsPerUnit, Vector2 centre)
    {
        Camera = look;
        Screen = screen;
        PixelsPerUnit = pixelsPerUnit;
        Centre = centre;
    }

    public Vector2 ToScreen(Vector2 world) =>
        new(Centre.X + (world.X - Camera.X) * PixelsPerUnit, Centre.Y - (world.Y - Camera.Y) * PixelsPerUnit);

    /// <summary>Whether a disc of <paramref name="radius"/> pixels about a screen point misses the screen.</summary>
    public bool Off(Vector2 centre, float radius) =>
        centre.X + radius < 0f || centre.Y + radius < 0f || centre.X - radius > Screen.X || centre.Y - radius > Screen.Y;
}
