using System.Globalization;
using RagdollCrash.Game.Replay;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;

namespace RagdollCrash.Desktop.Export;

/// <summary>
/// The frames of a clip being drawn, one at a time: each drawn at twice the clip's size (a render
/// texture has no multisampling) and scaled down, kept as the frames of one animated picture. At most
/// <see cref="MaxFrames"/> are kept: a longer clip is drawn at a lower frame rate from the start.
/// </summary>
internal sealed class ClipCapture : IDisposable
{
    /// <summary>The clip's frame rate when it is short enough: a GIF counts its delays in hundredths of a second.</summary>
    public const int BaseCentiseconds = 4;
    public const int MaxFrames = 240;

    readonly ReplayTrack track;
    readonly ClipSpan span;
    readonly float speed;
    Image<Rgb24>? gif;

    public ClipCapture(ReplayTrack track, ClipSpan span, float speed, int width, int height)
    {
        int askedWidth = width;
        this.track = track;
        this.span = span;
        this.speed = speed;
        // A long clip is kept within the pixels of MaxFrames full frames: half the frame rate first,
        // then half the size, then fewer frames again.
        long budget = (long)MaxFrames * width * height;
        int every = 1;
        while ((long)span.ClipFrames(track, speed, 100.0 / (BaseCentiseconds * every)) * width * height > budget)
        {
            if (every < 2 || width <= MinWidth) every *= 2;
            else (width, height) = (width / 2 & ~1, height / 2 & ~1);
        }
        Width = width;
        Height = height;
        Centiseconds = BaseCentiseconds * every;
        Frames = span.ClipFrames(track, speed, 100.0 / Centiseconds);
        if (every > 1 || width < askedWidth)
            Lowered = string.Format(CultureInfo.InvariantCulture, "drawn at {0:0.#} fps{1} to keep a long clip's frames in memory", 100.0 / Centiseconds, width < askedWidth ? $", {width} px wide" : "");
    }

    const int MinWidth = 320;

    /// <summary>What a long clip gave up before it was drawn; empty when nothing.</summary>
    public string Lowered { get; } = "";

    public int Width { get; }
    public int Height { get; }
    public int Frames { get; }
    public int Centiseconds { get; }
    public int Drawn { get; private set; }
    public bool Done => Drawn >= Frames;

    /// <summary>Draws the next frame of the clip; the replay's scene is left on it.</summary>
    public void DrawNext(ClipDrawer drawer)
    {
        if (Done) return;
        track.Show(span.PositionAt(track, speed, Drawn * Centiseconds / 100.0));
        using var big = drawer.Draw(track, Width * 2, Height * 2);
        big.Mutate(x => x.Resize(Width, Height, KnownResamplers.Triangle));
        using var frame = big.CloneAs<Rgb24>();
        if (gif is null)
        {
            gif = frame.Clone();
            gif.Metadata.GetGifMetadata().RepeatCount = 0;
            gif.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = Centiseconds;
        }
        else gif.Frames.AddFrame(frame.Frames.RootFrame).Metadata.GetGifMetadata().FrameDelay = Centiseconds;
        Drawn++;
    }

    /// <summary>The frames drawn, handed over (to be encoded beside the game).</summary>
    public Image<Rgb24> Take()
    {
        var taken = gif ?? throw new InvalidOperationException("no frame was drawn");
        gif = null;
        return taken;
    }

    public void Dispose()
    {
        gif?.Dispose();
        gif = null;
    }
}
