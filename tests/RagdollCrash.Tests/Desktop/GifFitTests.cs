using RagdollCrash.Desktop.Export;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// A clip too big for its limit gives up frame rate first, then size, and says so; one that fits keeps
/// everything. Noise stands for the worst a crash can look (nothing packs), flat colour for the best.
/// </summary>
public sealed class GifFitTests
{
    [Theory]
    [InlineData(false, 8 * 1024 * 1024, 16, 640, 4, "")]
    [InlineData(true, 8 * 1024 * 1024, 16, 640, 4, "")]
    [InlineData(true, 1024 * 1024, 4, 480, 16, "lowered to fit 8 MB: 1/4 of the frames, 480 px wide")]
    public void A_clip_fits_its_limit_giving_up_frames_before_size(bool noise, long limit, int frames, int width, int delay, string lowered)
    {
        using var clip = Clip(16, noise);

        var gif = GifFit.Encode(clip, limit);

        Assert.NotNull(gif);
        Assert.InRange(gif.Bytes.Length, 1, limit);
        Assert.Equal(lowered, gif.Lowered);
        using var back = Image.Load<Rgb24>(gif.Bytes);
        Assert.Equal((frames, width, width * 9 / 16), (back.Frames.Count, back.Width, back.Height));
        Assert.All<ImageFrame<Rgb24>>(back.Frames, f => Assert.Equal(delay, f.Metadata.GetGifMetadata().FrameDelay));
    }

    static Image<Rgb24> Clip(int count, bool noise)
    {
        var random = new Random(1);
        var pixels = new Rgb24[640 * 360];
        Image<Rgb24>? clip = null;
        for (int i = 0; i < count; i++)
        {
            for (int p = 0; p < pixels.Length; p++)
                pixels[p] = noise ? new Rgb24((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)) : new Rgb24(90, (byte)(120 + i), 200);
            ImageFrame<Rgb24> frame;
            if (clip is null)
            {
                clip = Image.LoadPixelData<Rgb24>(pixels, 640, 360);
                frame = clip.Frames.RootFrame;
            }
            else frame = clip.Frames.AddFrame(pixels);
            frame.Metadata.GetGifMetadata().FrameDelay = 4;
        }
        return clip!;
    }
}
