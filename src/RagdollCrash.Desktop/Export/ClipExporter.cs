using System.Diagnostics;
using System.Globalization;
using RagdollCrash.Game.Replay;
using SixLabors.ImageSharp;
using SixLabors.ImageSharp.PixelFormats;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Export;

/// <summary>
/// The window's clip maker: draws the clip's frames a few at a time during the game's frames (the
/// screen says how far it is), then encodes the GIF and the PNG and writes them into the data folder's
/// clips folder on a worker, while the game goes on. A write that fails is told on screen and in the
/// log; nothing in the folder is touched.
/// </summary>
internal sealed class ClipExporter(string dataDir) : IClipExporter, IDisposable
{
    public const int MaxWidth = 640;
    /// <summary>Drawing time given to the clip in each game frame.</summary>
    const double BudgetMs = 24;

    ClipDrawer? drawer;
    ClipCapture? capture;
    Image<Rgba32>? still;
    int map;
    Task? encoding;
    volatile string? note;
    int drawnShown;
    volatile string? where;
    volatile bool failed;

    public bool Busy => capture is not null || encoding is { IsCompleted: false };
    public string? Note => note;
    public string? Where => where;
    public bool Failed => failed;

    /// <summary>The clip's size for a screen: at most <see cref="MaxWidth"/> wide, the screen's shape.</summary>
    public static (int W, int H) Size(int screenW, int screenH)
    {
        int w = Math.Min(MaxWidth, screenW) & ~1;
        int h = Math.Max(2, (int)Math.Round(w * (double)screenH / Math.Max(1, screenW))) & ~1;
        return (w, h);
    }

    public void Start(ReplayTrack track, ClipSpan span, float speed)
    {
        if (Busy) return;
        failed = false;
        where = null;
        // A folder that cannot take the files is told at once, before the player waits for the drawing.
        try { ClipFiles.MakeFolder(ClipFiles.Folder(dataDir)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
            return;
        }
        drawer ??= new ClipDrawer();
        var (w, h) = Size(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        map = track.Map;
        // The still first: the frame on screen, with the camera as the player left it.
        still = drawer.Draw(track, w * 2, h * 2);
        capture = new ClipCapture(track, span, speed, w, h);
        note = "EXPORTING THE CLIP 0%";
        drawnShown = 0;
        Debug.LogInformation($"clip: {capture.Frames} frames of map {map} at {speed.ToString(CultureInfo.InvariantCulture)}x, {w}x{h}");
    }

    public void Step()
    {
        if (capture is not { } c || drawer is null) return;
        long start = Stopwatch.GetTimestamp();
        do c.DrawNext(drawer);
        while (!c.Done && Stopwatch.GetElapsedTime(start).TotalMilliseconds < BudgetMs);
        if (!c.Done)
        {
            int percent = 100 * c.Drawn / c.Frames;
            if (percent != drawnShown) note = "EXPORTING THE CLIP " + percent.ToString(CultureInfo.InvariantCulture) + "%";
            drawnShown = percent;
            return;
        }
        capture = null;
        var frames = c.Take();
        var picture = still!;
        still = null;
        note = "ENCODING THE GIF...";
        int m = map;
        string lowered = c.Lowered;
        encoding = Task.Run(() => Finish(frames, picture, m, lowered));
    }

    void Finish(Image<Rgb24> frames, Image<Rgba32> picture, int m, string lowered)
    {
        try
        {
            var folder = ClipFiles.Folder(dataDir);
            var (gif, png) = ClipOutput.Encode(frames, picture);
            if (gif is null) throw new IOException("the clip does not fit in 8 MB even at its smallest");
            ClipFiles.MakeFolder(folder);
            var (gifPath, pngPath) = ClipFiles.NewNames(folder, m, DateTime.Now);
            ClipFiles.Write(gifPath, gif.Bytes);
            ClipFiles.Write(pngPath, png);
            Debug.LogInformation($"clip: saved {gifPath} ({ClipOutput.Describe(gif, lowered)}) and {pngPath}");
            note = "SAVED " + Path.GetFileName(gifPath) + " AND .png: " + ClipOutput.Describe(gif, withLowered: false);
            var given = ClipOutput.Lowered(gif, lowered);
            where = given.Length == 0 ? folder : folder + " (" + given + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
        catch (Exception e)
        {
            Debug.LogError($"clip: could not be made: {e}");
            failed = true;
            note = "CLIP NOT SAVED (details in the log)";
        }
        finally
        {
            frames.Dispose();
            picture.Dispose();
        }
    }

    void Fail(Exception e)
    {
        Debug.LogWarning($"clip: not saved: {e.Message}");
        failed = true;
        note = "CLIP NOT SAVED: " + e.Message;
    }

    public void Cancel()
    {
        if (capture is null) return;
        capture.Dispose();
        capture = null;
        still?.Dispose();
        still = null;
        note = null;
        Debug.LogInformation("clip: given up (the replay closed)");
    }

    public void Dispose()
    {
        Cancel();
        encoding?.Wait();
        drawer?.Dispose();
        drawer = null;
    }
}
