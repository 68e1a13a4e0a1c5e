/*
 * Rebuilds a recorded run as a track and draws part of it in a hidden window, into a PNG, a GIF or
 * both. Options defines the command's switches and their ranges; Run does the work from a finished
 * request. Run refuses bad times, unwritable targets and a missing display before it opens the
 * window, so that no long drawing ends in a failure that could be foreseen. After that the track
 * is built, the still is written first, and the GIF is captured frame by frame, encoded and
 * written.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RagdollCrash.Desktop.Export;
using RagdollCrash.Desktop.Window;
using RagdollCrash.Engine.Input;
using RagdollCrash.Game.Replay;

namespace RagdollCrash.Desktop;

/// <summary>
/// <c>replay FILE --gif OUT.gif [--from S] [--to S] [--speed X] [--png OUT.png]</c>: the replay screen's
/// export from the command line. The frames are drawn by the game's renderer in a hidden window, so a
/// display is needed (xvfb-run will do); the PNG is the frame at the clip's start, beside the GIF
/// unless it is named.
/// </summary>
internal static class ClipCommand
{
    /// <summary>
    /// Size of the hidden window and of the captured GIF frames. The still is drawn at twice this,
    /// 1280 by 720.
    /// </summary>
    public const int Width = 640, Height = 360;

    public static (Option<FileInfo?> Gif, Option<FileInfo?> Png, Option<double?> From, Option<double?> To, Option<float> Speed) Options()
    {
        var gif = new Option<FileInfo?>("--gif") { Description = "Write a GIF of the crash to this file (at most 640 pixels wide and 8 MB); needs a display", HelpName = "OUT.gif" };
        var png = new Option<FileInfo?>("--png") { Description = "Write the frame at --from as a PNG to this file (default with --gif: beside it)", HelpName = "OUT.png" };
        gif.Validators.Add(r => App.RefuseNonFile(r, "--gif"));
        png.Validators.Add(r => App.RefuseNonFile(r, "--png"));
        var from = new Option<double?>("--from") { Description = "The clip's start, in seconds after the launch (default: a second before the first hit)", HelpName = "S" };
        var to = new Option<double?>("--to") { Description = "The clip's end, in seconds after the launch (default: the rest)", HelpName = "S" };
        var speed = new Option<float>("--speed") { Description = "How fast the clip plays the run, 0.1 to 4 (default 1)", DefaultValueFactory = _ => 1f, HelpName = "X" };
        speed.Validators.Add(r =>
        {
            // Written as a negated range so that NaN, which lies in no range, is refused too.
            if (!(r.GetValueOrDefault<float>() is >= 0.1f and <= 4f)) r.AddError("--speed must be between 0.1 and 4.");
        });
        // Both times share one check. The name is copied to a local so that each message names its
        // own option; a null or NaN value fails the pattern as well as one outside 0 to 3600.
        foreach (var o in new[] { from, to })
        {
            var name = o.Name;
            o.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<double?>() is not (>= 0 and <= 3600)) r.AddError($"{name} needs seconds after the launch, 0 to 3600.");
            });
        }
        return (gif, png, from, to, speed);
    }

    /// <summary>
    /// Returns 0 when what was asked for is written, 2 for times in the wrong order and 1 for
    /// anything that fails later.
    /// </summary>
    public static int Run(InputRecording recording, ClipRequest request, TextWriter stdout, TextWriter stderr, RagdollCrash.Game.Level.UserLevel? level = null)
    {
        // Only compared when both are given; equal times are refused too, as the clip would have
        // no length. A missing end is left to ClipSpan.Between, which knows the track.
        if (request.From is double f && request.To is double t && t <= f)
        {
            stderr.WriteLine("ragdollcrash: --to must be later than --from.");
            return App.BadArguments;
        }
        // With --gif crash.gif and no --png the still goes to crash.png. With --png alone there is
        // no GIF, and the run ends after the still.
        string? pngPath = request.Png ?? (request.Gif is null ? null : Path.ChangeExtension(request.Gif, ".png"));
        foreach (var target in new[] { request.Gif, pngPath })
        {
            if (target is null || App.CheckWritable(target) is not { } cannot) continue;
            stderr.WriteLine($"ragdollcrash: {cannot}");
            return 1;
        }
        if (NativeWindowGuards.DisplayProblem() is { } noDisplay)
        {
            stderr.WriteLine($"ragdollcrash: the clip is drawn in a window: {noDisplay}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeWindowGuards.RefuseLibraryFileWrites();
        // The flag only counts if it is set before InitWindow; afterwards the window would already
        // have been shown.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "RagdollCrash clip");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine($"ragdollcrash: the clip is drawn in a window, and none could be opened ({NativeWindowGuards.NoDisplay})");
            return 1;
        }
        // Declared outside the try so that the finally can release whichever of them was made
        // before a failure.
        ReplayTrack? track = null;
        ClipDrawer? drawer = null;
        try
        {
            var clock = Stopwatch.StartNew();
            track = TrackBuild.Run(recording, level: level);
            var span = ClipSpan.Between(track, request.From, request.To);
            drawer = new ClipDrawer();
            double built = clock.Elapsed.TotalSeconds;
            // Keeps the decimal point in the printed figures whatever the system's language.
            var c = CultureInfo.InvariantCulture;
            if (pngPath is not null)
            {
                // Moves the track to the clip's first frame, since the drawer draws the track in
                // its current state.
                track.Show(span.From);
                using var still = drawer.Draw(track, Width * 2, Height * 2);
                ClipFiles.Write(pngPath, Export.ClipOutput.Png(still));
                stdout.WriteLine(string.Format(c, "png {0}: {1}x{2}, frame {3}", EscapingWriter.Escape(pngPath), still.Width, still.Height, span.From));
            }
            if (request.Gif is null) return 0;
            using var capture = new ClipCapture(track, span, request.Speed, Width, Height);
            while (!capture.Done) capture.DrawNext(drawer);
            double drawn = clock.Elapsed.TotalSeconds;
            using var frames = capture.Take();
            // Null means that no attempt fitted the size limit. The PNG, if one was asked for, is
            // already written by then and stays.
            if (GifFit.Encode(frames) is not { } gif)
            {
                stderr.WriteLine("ragdollcrash: the clip does not fit in 8 MB even at its smallest; ask for a shorter one (--from, --to)");
                return 1;
            }
            ClipFiles.Write(request.Gif, gif.Bytes);
            stdout.WriteLine(string.Format(c, "gif {0}: {1}, frames {2} to {3} at {4}x", EscapingWriter.Escape(request.Gif), ClipOutput.Describe(gif, capture.Lowered), span.From, span.To, request.Speed));
            // The three times come from one clock: readings of 2 s after the build, 5 s after
            // drawing and 6 s now print as 2, 3 and 1. The drawing time includes the still.
            stdout.WriteLine(string.Format(c, "times: track {0:0.00} s, drawing {1} frames {2:0.00} s, encoding {3:0.00} s", built, capture.Frames, drawn - built, clock.Elapsed.TotalSeconds - drawn));
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ragdollcrash: the clip was not written: {e.Message}");
            return 1;
        }
        finally
        {
            // The window closes last, so that drawing resources are released while its graphics
            // context still exists. The using variables inside the try are disposed before this
            // block runs.
            drawer?.Dispose();
            track?.Close();
            Raylib.CloseWindow();
        }
    }
}
