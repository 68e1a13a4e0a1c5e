using System.Numerics;
using Raylib_cs;
using RagdollCrash.Desktop.Rendering;
using RagdollCrash.Game.Replay;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;

namespace RagdollCrash.Desktop.Export;

/// <summary>
/// Draws the replay's world offscreen with the game's own renderer, into a render texture of the size
/// asked for, and reads the picture back. Needs the window (its GL context) and its thread; it has a
/// renderer and a font of its own, so the window's frame and its counters are left alone.
/// </summary>
internal sealed unsafe class ClipDrawer : IDisposable
{
    readonly GameFont font;
    readonly SceneRenderer renderer;
    RenderTexture2D target;

    public ClipDrawer()
    {
        font = GameFont.Load();
        renderer = new SceneRenderer(font);
    }

    /// <summary>The replay's scene as it stands, drawn at <paramref name="width"/> × <paramref name="height"/>.</summary>
    public SixLabors.ImageSharp.Image<Rgba32> Draw(ReplayTrack track, int width, int height)
    {
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
        renderer.DrawReplayWorld(track, new Vector2(width, height));
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var picture = SixLabors.ImageSharp.Image.LoadPixelData<Rgba32>(new ReadOnlySpan<byte>(image.Data, width * height * 4), width, height);
            // A render texture is read bottom row first.
            picture.Mutate(x => x.Flip(FlipMode.Vertical));
            return picture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        font.Dispose();
    }
}
