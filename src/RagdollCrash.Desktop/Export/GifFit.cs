using System.Globalization;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using SixLabors.ImageSharp.Processing.Processors.Quantization;

namespace RagdollCrash.Desktop.Export;

/// <summary>
/// Encodes a clip's frames as a looping GIF of at most <see cref="MaxBytes"/>. When the whole clip
/// would not fit, it gives up quality in this order: half the frame rate, then half again, then a
/// smaller picture (480, then 320 pixels wide), then fewer colours. Each step is tried on a handful
/// of the frames first, so only a likely fit is encoded whole. The frames are changed in place.
/// </summary>
internal static class GifFit
{
    public const long MaxBytes = 8L * 1024 * 1024;

    /// <summary>How far each step goes: frames kept of every so many, width at most, colours.</summary>
    static readonly (int Every, int Width, int Colours)[] Steps =
    [
        (1, 640, 256), (2, 640, 256), (4, 640, 256), (4, 480, 256), (4, 320, 256), (4, 320, 64), (8, 320, 32),
    ];

    const int SampleFrames = 6;

    /// <summary>The file's bytes, with what it holds and what was given up to fit; null when even the
    /// last step is too big.</summary>
    public static GifResult? Encode(Image<Rgb24> gif, long maxBytes = MaxBytes)
    {
        int every = 1;
        int baseDelay = gif.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay;
        int startWidth = gif.Width;
        for (int s = 0; s < Steps.Length; s++)
        {
            var (keep, width, colours) = Steps[s];
            while (every < keep && gif.Frames.Count > 1)
            {
                for (int i = gif.Frames.Count - 1; i > 0; i--) if (i % 2 == 1) gif.Frames.RemoveFrame(i);
                every *= 2;
                foreach (var f in gif.Frames) f.Metadata.GetGifMetadata().FrameDelay = baseDelay * every;
            }
            if (gif.Width > width) gif.Mutate(x => x.Resize(width, 0, KnownResamplers.Triangle));
            var encoder = Encoder(colours);
            bool last = s == Steps.Length - 1;
            if (!last && Estimate(gif, encoder) > maxBytes * 0.92) continue;
            var bytes = Bytes(gif, encoder);
            if (bytes.Length <= maxBytes || last)
            {
                if (bytes.Length > maxBytes) return null;
                return new GifResult(bytes, gif.Frames.Count, gif.Width, gif.Height, 100.0 / (baseDelay * every), colours, Lowered(every, startWidth, gif.Width, colours));
            }
        }
        return null;
    }

    static GifEncoder Encoder(int colours) => new()
    {
        // Each frame its own colours: one table for the whole clip would suit only its first frame.
        ColorTableMode = GifColorTableMode.Local,
        // No dithering: flat colours pack far better, and the look is flat.
        Quantizer = new WuQuantizer(new QuantizerOptions { MaxColors = colours, Dither = null }),
    };

    static byte[] Bytes(Image<Rgb24> gif, GifEncoder encoder)
    {
        using var stream = new MemoryStream();
        gif.SaveAsGif(stream, encoder);
        return stream.ToArray();
    }

    /// <summary>The whole clip's size guessed from a few of its frames spread over it.</summary>
    static double Estimate(Image<Rgb24> gif, GifEncoder encoder)
    {
        int n = gif.Frames.Count;
        if (n <= SampleFrames) return Bytes(gif, encoder).Length;
        using var sample = gif.Frames.CloneFrame(0);
        for (int k = 1; k < SampleFrames; k++) sample.Frames.AddFrame(gif.Frames[k * (n - 1) / (SampleFrames - 1)]);
        return Bytes(sample, encoder).Length * (double)n / SampleFrames;
    }

    static string Lowered(int every, int fromWidth, int width, int colours)
    {
        var c = CultureInfo.InvariantCulture;
        var given = new List<string>();
        if (every > 1) given.Add(string.Format(c, "1/{0} of the frames", every));
        if (width < fromWidth) given.Add(string.Format(c, "{0} px wide", width));
        if (colours < 256) given.Add(string.Format(c, "{0} colours", colours));
        return given.Count == 0 ? "" : "lowered to fit 8 MB: " + string.Join(", ", given);
    }
}
