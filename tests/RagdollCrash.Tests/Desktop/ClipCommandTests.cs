using RagdollCrash.Desktop;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.PixelFormats;
using SixLabors.ImageSharp.Processing;
using Xunit.Abstractions;

namespace RagdollCrash.Tests.Desktop;

/// <summary>
/// <c>replay FILE --gif</c> on a golden recording, drawn in a real (hidden) window: the GIF read back
/// holds the frames of the span asked for at the clip's rate, within the size limits, and the PNG is
/// the frame the clip starts on.
/// </summary>
public sealed class ClipCommandTests(ITestOutputHelper output) : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    readonly string dir = Directory.CreateTempSubdirectory("ragdollcrash-clip-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_clip_of_a_stored_replay_has_the_span_s_frames_and_the_png_is_its_first()
    {
        var golden = Path.Combine(AppContext.BaseDirectory, "Golden", "on-foot-map10.rec");
        string gifPath = Path.Combine(dir, "crash.gif"), pngPath = Path.Combine(dir, "crash.png");
        // Two seconds of the run at half speed: four seconds of clip, 25 frames a second.
        var run = await DesktopBuild.RunInWindowAsync(Timeout, "replay", golden, "--gif", gifPath, "--from", "1", "--to", "3", "--speed", "0.5");
        output.WriteLine(run.Stdout + run.Stderr);
        Assert.False(run.TimedOut, "the clip was not written in time");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Stdout}\n{run.Stderr}");

        var bytes = new FileInfo(gifPath).Length;
        Assert.InRange(bytes, 1, MaxBytes);
        using var gif = Image.Load<Rgba32>(gifPath);
        Assert.Equal((640, 360), (gif.Width, gif.Height));
        // The span's ends fall on the recording's frames (about 60 a second), so a clip frame either way.
        Assert.InRange(gif.Frames.Count, 98, 101);
        Assert.All<ImageFrame<Rgba32>>(gif.Frames, f => Assert.Equal(4, f.Metadata.GetGifMetadata().FrameDelay));
        Assert.Equal(0, gif.Metadata.GetGifMetadata().RepeatCount);
        Assert.Contains($"{gif.Frames.Count} frames, 640x360, 25 fps", run.Stdout);

        // The still is drawn at twice the clip's size; scaled down it is the clip's first frame, not a later one.
        using var png = Image.Load<Rgba32>(pngPath);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        png.Mutate(x => x.Resize(640, 360));
        double first = Difference(png, gif.Frames.CloneFrame(0)), last = Difference(png, gif.Frames.CloneFrame(gif.Frames.Count - 1));
        output.WriteLine($"mean difference to the first frame {first:0.0}, to the last {last:0.0}");
        Assert.True(first < 6 && first * 3 < last, $"the PNG is not the clip's first frame: {first:0.0} from it, {last:0.0} from the last");
    }

    const long MaxBytes = 8L * 1024 * 1024;

    static double Difference(Image<Rgba32> a, Image<Rgba32> b)
    {
        using (b)
        {
            double sum = 0;
            for (int y = 0; y < a.Height; y += 2)
                for (int x = 0; x < a.Width; x += 2)
                {
                    Rgba32 p = a[x, y], q = b[x, y];
                    sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                }
            return sum / (a.Width / 2 * (a.Height / 2) * 3);
        }
    }
}
