using System.Globalization;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;

namespace RagdollCrash.Desktop.Export;

/// <summary>The encoding of a clip's files, shared by the replay screen and the command line.</summary>
internal static class ClipOutput
{
    /// <summary>The GIF of the frames (null when it cannot fit) and the PNG of the still.</summary>
    public static (GifResult? Gif, byte[] Png) Encode(Image<Rgb24> frames, Image<Rgba32> still)
    {
        var gif = GifFit.Encode(frames);
        return (gif, Png(still));
    }

    /// <summary>The still as a PNG file's bytes.</summary>
    public static byte[] Png(Image<Rgba32> still)
    {
        using var stream = new MemoryStream();
        still.SaveAsPng(stream);
        return stream.ToArray();
    }

    /// <summary>"96 frames, 640x360, 25 fps, 1.2 MB" and, when <paramref name="withLowered"/>, what was
    /// given up for a long or big clip.</summary>
    public static string Describe(GifResult gif, string drawnLowered = "", bool withLowered = true)
    {
        var text = string.Format(CultureInfo.InvariantCulture, "{0} frames, {1}x{2}, {3:0.#} fps, {4:0.0} MB", gif.Frames, gif.Width, gif.Height, gif.Fps, gif.Bytes.Length / (1024.0 * 1024.0));
        var lowered = Lowered(gif, drawnLowered);
        return lowered.Length == 0 || !withLowered ? text : text + " (" + lowered + ")";
    }

    public static string Lowered(GifResult gif, string drawnLowered) => string.Join("; ", new[] { drawnLowered, gif.Lowered }.Where(l => l.Length > 0));
}
