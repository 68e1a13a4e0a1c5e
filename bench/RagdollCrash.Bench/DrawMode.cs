/*
 * Plays game scenes in a real Raylib window to save pictures of them or to time whole crashes, and
 * compares or crops pictures already saved. Look runs each DrawScene's script through Window.Draw
 * and exports its last frame, while Diff and Crop work on image files without opening a window.
 * Draw reads its options into static fields, opens one window with one renderer, plays a warm-up
 * crash, resets the tallies and then plays the measured runs. Crash fills the FrameTimes handed to
 * it as well as the static gameFrame and DrawnSizes, so those two must be reset between the
 * warm-up and the measurement.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RagdollCrash.Desktop.Diagnostics;
using RagdollCrash.Desktop.Rendering;
using RagdollCrash.Engine;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Bench;

/// <summary>
/// The window's drawing, measured and looked at (needs a display: run under xvfb-run).
/// <c>look --out DIR</c> saves the checked screens, <c>look-diff A B</c> counts the pixels that differ
/// between two such folders, <c>draw</c> times whole crashes frame by frame in a 1280x720 window.
/// </summary>
static class DrawMode
{
    static readonly Vector2 Full = new(1280, 720), Half = new(640, 360);

    /// <summary>
    /// Exits with 2 on bad arguments, 1 when no window opens and 0 once the pictures are drawn.
    /// </summary>
    public static int Look(string[] args)
    {
        // The order of arguments is fixed: "--out DIR --tours" is accepted, "--tours --out DIR"
        // gets the usage line. The length is tested first, so args[0] is not touched when there
        // are no arguments.
        bool tours = args.Length == 3 && args[2] == "--tours";
        string? outDir = (args.Length == 2 || tours) && args[0] == "--out" ? args[1] : null;
        if (outDir is null)
        {
            Console.Error.WriteLine("usage: look --out DIR [--tours]");
            return 2;
        }
        Directory.CreateDirectory(outDir);
        using var window = Window.Open(Full);
        if (window is null) return 1;
        // Both scene lists are lazy iterators, so a scene's host is created only when the loop
        // reaches it, and the using below shuts it down before the next one is built. Turning the
        // list into an array would keep all the hosts alive at once.
        foreach (var scene in tours ? DrawScene.Tours(Full) : DrawScene.All(Full, Half))
        {
            using (scene)
            {
                window.Resize(scene.Screen);
                // A new renderer for each scene keeps whatever a renderer remembers from leaking
                // into the next scene's picture; they share the window's font.
                var renderer = window.NewRenderer();
                int frames = 0;
                // The script advances the host itself and calls back whenever a frame should be
                // drawn, so the count is of drawings, including those a script asks for right
                // after a click.
                scene.Script(scene, () =>
                {
                    frames++;
                    window.Draw(renderer, scene.Host, capture: null);
                });
                // The picture is the scene's last frame drawn once more (drawing changes no game state).
                var path = Path.Combine(outDir, scene.Name + ".png");
                window.Draw(renderer, scene.Host, capture: path);
                var c = renderer.Counters;
                Console.WriteLine($"{scene.Name,-12} {frames,4} frames  vertices {c.Vertices,6}  begins {c.Begins,5}  texture switches {c.TextureSwitches,5}  {path}");
            }
        }
        return 0;
    }

    /// <summary>
    /// The files of the first folder drive the comparison: one missing from the second is reported
    /// and left out of the totals, and one found only in the second is not listed. The exit code is
    /// 0 whether or not pixels differ, so a calling script has to read the output.
    /// </summary>
    public static int Diff(string[] args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: look-diff BEFORE_DIR AFTER_DIR [DIFF_DIR]");
            return 2;
        }
        // Raylib logs a line for each image it loads; raising the level keeps those lines out of
        // the report.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        string? diffDir = args.Length == 3 ? args[2] : null;
        if (diffDir is not null) Directory.CreateDirectory(diffDir);
        long total = 0, pixels = 0;
        // GetFiles promises no order, so the names are sorted ordinally to make two reports
        // comparable line by line.
        foreach (var before in Directory.GetFiles(args[0], "*.png").Order(StringComparer.Ordinal))
        {
            var after = Path.Combine(args[1], Path.GetFileName(before));
            if (!File.Exists(after)) { Console.WriteLine($"{Path.GetFileName(before),-18} missing in {args[1]}"); continue; }
            var d = PixelDiff.Compare(before, after, diffDir is null ? null : Path.Combine(diffDir, Path.GetFileName(before)));
            total += d.Differing;
            pixels += d.Pixels;
            // The divisor is at least 1, so a picture of zero pixels prints 0.000 % instead of
            // NaN. For a 1280x720 picture, 1843 differing pixels of 921600 print as 0.200 %.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(before),-18} {d.Differing,7} of {d.Pixels,7} pixels differ ({d.Differing * 100.0 / Math.Max(1, d.Pixels):0.000} %), over 8 levels {d.Over8,6}, largest channel difference {d.MaxChannel,3}"));
            if (d.Worst.Length > 0 && Environment.GetEnvironmentVariable("LOOK_DETAIL") == "1") Console.WriteLine("    " + d.Worst);
        }
        Console.WriteLine($"all: {total} of {pixels} pixels differ");
        return 0;
    }

    /// <summary>Cuts a rectangle out of a picture and enlarges it (nearest pixel), for looking at edges.</summary>
    public static int Crop(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        // The length test comes first and short-circuits, so the indexes after it exist. A scale
        // below 1 is refused along with text that is not a number.
        if (args.Length != 7 || !int.TryParse(args[1], inv, out int x) || !int.TryParse(args[2], inv, out int y)
            || !int.TryParse(args[3], inv, out int w) || !int.TryParse(args[4], inv, out int h) || !int.TryParse(args[5], inv, out int k) || k < 1)
        {
            Console.Error.WriteLine("usage: look-crop PICTURE X Y W H SCALE OUT");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(args[0]);
        // Cropping comes before enlarging, so X, Y, W and H are in pixels of the source picture: W
        // 40, H 30 and SCALE 8 give a picture of 320x240. Both calls replace the image in place,
        // hence the ref.
        Raylib.ImageCrop(ref image, new Rectangle(x, y, w, h));
        Raylib.ImageResizeNN(ref image, w * k, h * k);
        bool ok = Raylib.ExportImage(image, args[6]);
        // The pixels live in native memory that the garbage collector does not know of, so they
        // are released whether or not the export worked.
        Raylib.UnloadImage(image);
        return ok ? 0 : 1;
    }

    public static int Draw(string[] args)
    {
        int runs = 4, extra = 0;
        string? shot = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Each option consumes its value with ++i inside the condition. When the value is then
            // refused, the later branches see the value rather than the option: "--runs 0" ends in
            // the usage line naming '0', while a final "--runs" with nothing after it is named
            // itself.
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0) runs = r;
            else if (args[i] == "--extra" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int e) && e >= 0) extra = e;
            else if (args[i] == "--shot" && i + 1 < args.Length) shot = args[++i];
            else if (args[i] == "--vehicle" && i + 1 < args.Length) Vehicle = args[++i];
            else if (args[i] == "--no-smoke") NoSmoke = true;
            else if (args[i] == "--map" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) && m >= 0) Map = m;
            else { Console.Error.WriteLine($"usage: draw [--runs N] [--extra SHAPES] [--shot FILE] [--vehicle NAME] [--map N] [--no-smoke]; bad argument '{args[i]}'"); return 2; }
        }
        Extra = extra;
        using var window = Window.Open(Full);
        if (window is null) return 1;
        Console.WriteLine($"RagdollCrash window drawing, {Full.X}x{Full.Y}, crashes from every pose at full power, seed 1; {Environment.ProcessorCount} CPUs, .NET {Environment.Version}");
        // Warm-up: one whole crash, so tiered compilation has settled before anything is timed.
        // One renderer throughout, as the game keeps one across its scenes.
        var renderer = window.NewRenderer();
        gameFrame = new FrameTimes();
        Crash(window, renderer, 0, new FrameTimes(), new FrameTimes());
        // The warm-up also wrote to these two static tallies, so both start again here; its other
        // two FrameTimes were throwaway objects.
        gameFrame = new FrameTimes();
        DrawnSizes.Clear();
        // Set only after the warm-up, so that the warm-up crash saves no picture.
        Shot = shot;
        var frames = new FrameTimes();
        var drawing = new FrameTimes();
        // The poses go round in fours: the default 4 runs play poses 0 to 3 once each, and 6 runs
        // play 0, 1, 2, 3, 0, 1.
        for (int run = 0; run < runs; run++) Crash(window, renderer, run % 4, frames, drawing);
        Console.WriteLine(frames.Summary());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"building the draw calls alone: p50 {drawing.Percentile(50):0.000} ms, p99 {drawing.Percentile(99):0.000} ms, max {drawing.Percentile(100):0.000} ms, {drawing.AllocatedPerFrame:0} B allocated a frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the game's frame alone: {gameFrame.AllocatedPerFrame:0} B allocated a frame"));
        // Frames are grouped by the exact number of bytes they allocated, the twelve most frequent
        // sizes first: "64 × 3" means that three frames allocated 64 bytes each.
        Console.WriteLine($"drawing frames that allocated after the warm-up crash (B × frames): {(DrawnSizes.Count == 0 ? "none" : string.Join(", ", DrawnSizes.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"{kv.Key} × {kv.Value}")))}");
        // Handed to Percentile so that it ranks the frames by thread CPU time, which leaves out
        // time the thread spent waiting, unlike the elapsed times above.
        static double Cpu(FrameSample s) => s.OwnCpuMs;
        foreach (var (name, t) in new[] { ("whole frame", frames), ("the game's frame", gameFrame), ("drawing", drawing) })
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"thread CPU, {name}: p50 {t.Percentile(50, Cpu):0.000} ms, p90 {t.Percentile(90, Cpu):0.000} ms, p99 {t.Percentile(99, Cpu):0.000} ms, max {t.Percentile(100, Cpu):0.000} ms"));
        return 0;
    }

    /// <summary>One launch played to its result (or 15 game seconds), every frame drawn and timed.</summary>
    static void Crash(Window window, SceneRenderer renderer, int pose, FrameTimes frames, FrameTimes drawing)
    {
        // A fresh data folder for each crash keeps saved progress from one run out of the next.
        string dataDir = Directory.CreateTempSubdirectory("ragdollcrash-draw-").FullName;
        var host = RagdollGame.CreateHost(new GameOptions { Seed = 1, DataDir = dataDir, ScreenSize = Full, Vehicle = Vehicle, Map = Map });
        host.ScreenSize = Full;
        try
        {
            host.Step(2);
            // Added before the opening drawing below, so that preparing these shapes is not
            // charged to the crash either.
            AddExtraShapes(host, Extra);
            // The same crash without its tyre smoke, to tell what the smoke costs.
            if (NoSmoke && Game.Run.PlayerControlManager.Instance.vehiclesMovement is { } v)
            {
                // The smoke components stay in place and keep updating; only their rate drops to
                // zero.
                var smoke = new List<Game.Level.SmokeSteam>();
                v.gameObject.GetComponentsInChildren(smoke);
                foreach (var c in smoke) c.rate = 0f;
            }
            var driver = new RunDriver(host);
            driver.SelectPose(pose);
            // The game draws the scene from its opening: its first drawing (the level's shapes prepared
            // for the scene) comes before the launch, not in the crash.
            Raylib.BeginDrawing();
            renderer.Draw(host.CurrentScene, Full, host.Clock.timeScale, GameHost.FrameSeconds);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndDrawing();
            driver.Charge(1f);
            for (int i = 0; i < 60 * 15 && !host.IsShown("panelResult"); i++)
            {
                // Marks split the iteration: t0 to td is the game's frame, td to t1 builds the
                // draw calls, t1 to t2 sends the batch, and what follows t2 is the rest of
                // EndDrawing. Thread CPU and allocated bytes are read beside the clock at the
                // first three marks.
                long t0 = Stopwatch.GetTimestamp();
                long c0 = ThreadCpu.Nanoseconds();
                long steps0 = host.Clock.fixedStepCount;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                host.Frame();
                long td = Stopwatch.GetTimestamp();
                long cd = ThreadCpu.Nanoseconds();
                long ad = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                renderer.Draw(host.CurrentScene, Full, host.Clock.timeScale, GameHost.FrameSeconds);
                long t1 = Stopwatch.GetTimestamp();
                long c1 = ThreadCpu.Nanoseconds();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                // EndDrawing would flush the batch anyway; doing it here gives the flush a time of
                // its own. Batches that filled up earlier were already sent inside renderer.Draw
                // and count before t1.
                Rlgl.DrawRenderBatchActive();
                long t2 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var c = renderer.Counters;
                // The samples are stored after the last mark, so growth of the lists and the
                // dictionary falls outside the measured stretches. The first figure here spans t0
                // to t1, the game's frame and the drawing together.
                frames.Add(new FrameSample(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Stopwatch.GetElapsedTime(t2).TotalMilliseconds,
                    a1 - a0, c.Vertices, c.Begins, c.TextureSwitches, ThreadCpu.Milliseconds(c0, c1), (int)(host.Clock.fixedStepCount - steps0)));
                drawing.Add(new FrameSample(Stopwatch.GetElapsedTime(td, t1).TotalMilliseconds, 0, 0, a1 - ad, 0, 0, 0, ThreadCpu.Milliseconds(cd, c1)));
                if (a1 - ad > 0) DrawnSizes[a1 - ad] = DrawnSizes.GetValueOrDefault(a1 - ad) + 1;
                gameFrame.Add(new FrameSample(Stopwatch.GetElapsedTime(t0, td).TotalMilliseconds, 0, 0, ad - a0, 0, 0, 0, ThreadCpu.Milliseconds(c0, cd)));
            }
            // Drawn once more after the loop, so the capture costs no measured frame. Every run
            // writes to the same path, which leaves the picture of the last run.
            if (Shot is not null)
            {
                window.Draw(renderer, host, Shot);
                Console.WriteLine($"last frame: {renderer.Counters.Vertices} vertices, saved to {Shot}");
            }
        }
        finally
        {
            host.Shutdown();
            // A folder that cannot be deleted is left behind rather than failing a finished run.
            // The host is shut down first because the folder is its data folder.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Draw sets the options among these fields before the crashes that read them. They are static,
    /// so two Draw calls must not overlap.
    /// </summary>
    static int Extra;
    /// <summary>
    /// Maps the bytes one frame's drawing allocated to the number of such frames; frames that
    /// allocated nothing are not entered.
    /// </summary>
    static readonly Dictionary<long, int> DrawnSizes = new();
    static FrameTimes gameFrame = new();
    static string? Vehicle;
    static int Map;
    static bool NoSmoke;
    static string? Shot;

    /// <summary>
    /// Crowds the level with <paramref name="count"/> more shapes (capsules, wheels, polygons, boxes, in
    /// rows above the ground, outlined like the rider), as vehicles will: the frame then overflows rlgl's
    /// vertex buffer several times.
    /// </summary>
    static void AddExtraShapes(GameHost host, int count)
    {
        var scene = host.CurrentScene!;
        var outline = new Engine.Rendering.Color32(40, 40, 48);
        for (int i = 0; i < count; i++)
        {
            var go = scene.CreateObject("extra " + i);
            // Sixty shapes to a row, half a unit apart, and twenty rows: shape 125 is column 5 of
            // row 2, at (-9.5, 1.6). From shape 1200 on, the grid starts over on top of the first
            // shapes.
            go.position = new Vector2(-12f + i % 60 * 0.5f, 0.6f + i / 60 % 20 * 0.5f);
            go.rotation = i * 37 % 360;
            // Each remainder is below 180, so a channel lies between 60 and 239 and fits a byte.
            // Shape 4 gets (92, 88, 184). Colours and angles come from the index alone, so
            // repeated runs draw the same crowd.
            var color = new Engine.Rendering.Color32((byte)(60 + i * 53 % 180), (byte)(60 + i * 97 % 180), (byte)(60 + i * 31 % 180));
            go.AddComponent((i % 4) switch
            {
                0 => new Engine.Rendering.ShapeRenderer { shape = Engine.Rendering.ShapeKind.Capsule, length = 0.3f, radius = 0.08f, color = color, outlineColor = outline, outlineWidth = 2f },
                1 => new Engine.Rendering.ShapeRenderer { shape = Engine.Rendering.ShapeKind.Circle, radius = 0.15f, color = color, outlineColor = outline, outlineWidth = 2f },
                2 => new Engine.Rendering.ShapeRenderer { shape = Engine.Rendering.ShapeKind.Polygon, points = [new(-0.2f, -0.1f), new(0.2f, -0.1f), new(0.25f, 0.1f), new(0f, 0.2f), new(-0.25f, 0.1f)], color = color, outlineColor = outline, outlineWidth = 2f, topEdgeColor = new(255, 255, 255, 120) },
                _ => new Engine.Rendering.ShapeRenderer { shape = Engine.Rendering.ShapeKind.Box, size = new Vector2(0.35f, 0.2f), color = color, outlineColor = outline, outlineWidth = 2f },
            });
        }
    }

    /// <summary>A Raylib window like the game's (4x MSAA), without vsync so that nothing waits.</summary>
    sealed class Window : IDisposable
    {
        readonly GameFont font;

        Window(GameFont font) => this.font = font;

        /// <summary>
        /// The order matters: Raylib reads the MSAA hint when it creates the window, and the font
        /// is loaded only once there is a graphics context. Returns null, after a message, when no
        /// window could be created.
        /// </summary>
        public static Window? Open(Vector2 size)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow((int)size.X, (int)size.Y, "RagdollCrash bench");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("no window: is there a display? (run under xvfb-run)");
                return null;
            }
            // Zero switches off Raylib's own frame limiter, whose waiting would otherwise end up
            // in the timings.
            Raylib.SetTargetFPS(0);
            return new Window(GameFont.Load());
        }

        public SceneRenderer NewRenderer() => new(font);

        public void Resize(Vector2 size)
        {
            if (Raylib.GetScreenWidth() == (int)size.X && Raylib.GetScreenHeight() == (int)size.Y) return;
            Raylib.SetWindowSize((int)size.X, (int)size.Y);
            // The new size reaches the framebuffer after an event round.
            for (int i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            // Stops the run rather than saving a picture of the wrong size, for instance where a
            // window manager refuses the request.
            if (Raylib.GetScreenWidth() != (int)size.X || Raylib.GetScreenHeight() != (int)size.Y)
                throw new InvalidOperationException($"the window stayed {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, wanted {size.X}x{size.Y}");
        }

        public void Draw(SceneRenderer renderer, GameHost host, string? capture)
        {
            Raylib.BeginDrawing();
            renderer.Draw(host.CurrentScene, host.ScreenSize, host.Clock.timeScale, GameHost.FrameSeconds);
            if (capture is not null)
            {
                // The last draw calls still sit in rlgl's batch; without this flush the picture
                // read back would lack them. The reading has to come before EndDrawing, which
                // swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                if (!Raylib.ExportImage(image, capture)) Console.Error.WriteLine($"could not write {capture}");
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            // The font goes first, while the graphics context it was loaded under still exists;
            // CloseWindow destroys that context.
            font.Dispose();
            Raylib.CloseWindow();
        }
    }
}
