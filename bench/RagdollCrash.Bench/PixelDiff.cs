/*
 * Compares two image files pixel by pixel and reports how many pixels differ, how many differ by
 * more than 8, and the largest differences. Both pictures are first brought to the same four-byte
 * layout, so a single index walks their raw buffers together. When a path for a difference picture
 * is given, the same loop paints that picture, which is then exported. The native images are
 * released by hand, the two inputs in the finally block.
 */
using Raylib_cs;

namespace RagdollCrash.Bench;

/// <summary>Counts the pixels in which two pictures of the same size differ.</summary>
static class PixelDiff
{
    public readonly record struct Result(long Pixels, long Differing, long Over8, int MaxChannel, string Worst);

    /// <summary>With <paramref name="diffPath"/>, also saves a picture with the differing pixels in red over a faded copy.</summary>
    public static Result Compare(string beforePath, string afterPath, string? diffPath)
    {
        var a = Raylib.LoadImage(beforePath);
        var b = Raylib.LoadImage(afterPath);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height)
                throw new InvalidOperationException($"{beforePath} is {a.Width}x{a.Height}, {afterPath} is {b.Width}x{b.Height}");
            // The pointer arithmetic below needs four bytes a pixel, so both images are converted
            // before any pointer is taken and before the copy for the difference picture is made.
            Raylib.ImageFormat(ref a, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageFormat(ref b, PixelFormat.UncompressedR8G8B8A8);
            long differing = 0, over8 = 0;
            int max = 0;
            var worst = new List<(int D, int X, int Y, string Was, string Is)>();
            var diff = diffPath is null ? default : Raylib.ImageCopy(a);
            unsafe
            {
                byte* pa = (byte*)a.Data, pb = (byte*)b.Data;
                byte* pd = diffPath is null ? null : (byte*)diff.Data;
                int n = a.Width * a.Height;
                for (int i = 0; i < n; i++)
                {
                    int d = 0;
                    // A pixel's difference is its largest channel gap, with alpha ignored:
                    // 10,20,30 against 10,25,18 gives 12, which counts in both differing and
                    // over8.
                    for (int ch = 0; ch < 3; ch++) d = Math.Max(d, Math.Abs(pa[i * 4 + ch] - pb[i * 4 + ch]));
                    if (d > 0) differing++;
                    if (d > 8) over8++;
                    max = Math.Max(max, d);
                    // Candidates are collected in row order up to 4000, which bounds the memory;
                    // max and the counters still cover the pixels after that.
                    if (d > 8 && worst.Count < 4000)
                        worst.Add((d, i % a.Width, i / a.Width, $"{pa[i * 4]},{pa[i * 4 + 1]},{pa[i * 4 + 2]}", $"{pb[i * 4]},{pb[i * 4 + 1]},{pb[i * 4 + 2]}"));
                    if (pd is null) continue;
                    if (d > 0) { pd[i * 4] = 255; pd[i * 4 + 1] = 0; pd[i * 4 + 2] = 0; }
                    else for (int ch = 0; ch < 3; ch++) pd[i * 4 + ch] = (byte)(128 + pa[i * 4 + ch] / 2);
                    pd[i * 4 + 3] = 255;
                }
            }
            if (diffPath is not null)
            {
                Raylib.ExportImage(diff, diffPath);
                Raylib.UnloadImage(diff);
            }
            var text = string.Join("; ", worst.OrderByDescending(w => w.D).Take(8).Select(w => $"({w.X},{w.Y}) {w.Was} -> {w.Is}"));
            return new Result((long)a.Width * a.Height, differing, over8, max, text);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }
}
