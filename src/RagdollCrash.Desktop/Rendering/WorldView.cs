using System.Numerics;
using Camera2D = RagdollCrash.Engine.Rendering.Camera2D;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>The camera of one frame: world metres (y up) to screen pixels (y down).</summary>
internal readonly struct WorldView
{
    public readonly Vector2 Camera;
    public readonly Vector2 Screen;
    public readonly float PixelsPerUnit;

    public WorldView(Camera2D camera, Vector2 screen)
    {
        Camera = camera.position;
        Screen = screen;
        PixelsPerUnit = camera.PixelsPerUnit(screen);
    }

    public Vector2 ToScreen(Vector2 world) =>
        new(Screen.X * 0.5f + (world.X - Camera.X) * PixelsPerUnit, Screen.Y * 0.5f - (world.Y - Camera.Y) * PixelsPerUnit);
}
