using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RagdollCrash.Desktop.Audio;
using RagdollCrash.Desktop.Diagnostics;
using RagdollCrash.Desktop.Rendering;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Window;

/// <summary>What the window is asked to do.</summary>
internal sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Folder for F12 screenshots.</summary>
    public required string DataDir { get; init; }
    /// <summary>With a path: play <see cref="Frames"/> frames without input, save the last one there, quit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 90;
    /// <summary>In screenshot mode: launch from this pose with this power ratio after a short wait.</summary>
    public float? LaunchRatio { get; init; }
    public int LaunchPose { get; init; }
    /// <summary>With a path: the player's input is recorded and saved there when the window closes.</summary>
    public string? RecordPath { get; init; }
    public int Seed { get; init; } = 1;
    public string FirstScene { get; init; } = "";
    public int Map { get; init; }
}

/// <summary>
/// The desktop window and its frame loop: input, game frame, drawing, then present. Our own CPU time of
/// each frame is measured up to the GL flush; the flush and the swap (with the wait for vsync) are
/// measured apart.
/// </summary>
internal sealed class GameWindow
{
    readonly WindowOptions options;
    readonly Func<IAudioPlayer, Vector2, GameHost> createHost;

    public GameWindow(WindowOptions options, Func<IAudioPlayer, Vector2, GameHost> createHost)
    {
        this.options = options;
        this.createHost = createHost;
    }

    public FrameTimes Times { get; } = new();

    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public int Run()
    {
        bool capture = options.ScreenshotPath is not null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, "RagdollCrash");
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("window: could not open a window (is there a display?)");
            return 1;
        }
        Raylib.SetWindowMinSize(480, 270);
        Raylib.SetTargetFPS(60);
        // Escape is handled below so that it goes through the game's input first.
        Raylib.SetExitKey(KeyboardKey.Null);
        Debug.Log($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");

        var font = GameFont.Load();
        var audio = RaylibAudio.Open();
        int exitCode = 0;
        try
        {
            var renderer = new SceneRenderer(font);
            var input = new InputMapper();
            var host = createHost(audio, ScreenSize());
            InputRecording? recording = null;
            if (options.RecordPath is not null)
            {
                recording = new InputRecording { Seed = options.Seed, FirstScene = options.FirstScene, Map = options.Map, ScreenSize = ScreenSize() };
                recording.Attach(host);
            }
            int frame = 0;
            while (!Raylib.WindowShouldClose())
            {
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                if (!capture) input.Poll(host.Input);
                else if (options.LaunchRatio is float ratio && frame == 20)
                {
                    var driver = new RagdollCrash.Game.RunDriver(host);
                    driver.SelectPose(options.LaunchPose);
                    driver.Charge(ratio);
                }
                if (input.ToggleFullscreen) ToggleFullscreen();

                var screen = ScreenSize();
                host.ScreenSize = screen;
                float delta = Raylib.GetFrameTime();
                host.Frame(delta);
                float timeScale = host.Clock.timeScale;

                Raylib.BeginDrawing();
                renderer.Draw(host.CurrentScene, screen, timeScale, delta);
                // Our own time ends here; the flush (upload and draw calls in the driver) and the swap are
                // timed apart, as under a software GL they can cost more than our whole frame.
                long t1 = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
                Rlgl.DrawRenderBatchActive();
                long t2 = Stopwatch.GetTimestamp();
                frame++;

                if (capture && frame >= options.Frames)
                {
                    bool saved = SaveScreen(options.ScreenshotPath!);
                    EndDrawing(renderer, t0, t1, t2, allocated);
                    exitCode = saved ? 0 : 1;
                    break;
                }
                if (input.Screenshot)
                    SaveScreen(Path.Combine(options.DataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png"));
                EndDrawing(renderer, t0, t1, t2, allocated);
                if (host.QuitRequested) break;
            }
            if (recording is not null) SaveRecording(recording, options.RecordPath!);
        }
        finally
        {
            Debug.Log($"frames: {Times.Summary()}");
            // Raylib's font and sounds must go before the window and the device that own them.
            font.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Presents the frame and records its times: ours up to <paramref name="t1"/>, the flush up to <paramref name="t2"/>, then the swap.</summary>
    void EndDrawing(SceneRenderer renderer, long t0, long t1, long t2, long allocated)
    {
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var counts = renderer.Counters;
        Times.Add(new FrameSample(
            Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Stopwatch.GetElapsedTime(t3).TotalMilliseconds,
            allocated, counts.Vertices, counts.Begins, counts.TextureSwitches));
    }

    static void SaveRecording(InputRecording recording, string path)
    {
        try
        {
            recording.Save(path);
            Debug.Log($"record: {recording.Frames.Count} frames saved to {path}; bodies {RagdollCrash.Game.RunFingerprint.OfRider()}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"record: cannot save {path}: {e.Message}");
        }
    }

    static Vector2 ScreenSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    void ToggleFullscreen()
    {
        if (Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(options.Width, options.Height);
        }
        else
        {
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        Debug.Log($"window: fullscreen {(Raylib.IsWindowFullscreen() ? "on" : "off")}");
    }

    /// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
    static bool SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Debug.Log($"screenshot: {full}");
        else Debug.LogError($"screenshot: could not write {full}");
        return ok;
    }
}
