using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RagdollCrash.Desktop.Audio;
using RagdollCrash.Desktop.Diagnostics;
using RagdollCrash.Desktop.Rendering;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Input.Controls;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Window;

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
    /// <summary>Why the screenshot of <see cref="WindowOptions.ScreenshotPath"/> could not be saved, if it could not.</summary>
    public string? ScreenshotError { get; private set; }
    /// <summary>What the session did, for the log of a recorded session.</summary>
    public SessionSummary Session { get; } = new();

    /// <summary>Runs until the window closes; returns the process exit code (128 + the signal when a
    /// termination signal ended it). Throws <see cref="WindowUnavailableException"/> when no window opens.</summary>
    public int Run()
    {
        bool capture = options.ScreenshotPath is not null;
        var startup = options.Startup;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        NativeWindowGuards.RouteLibraryLog();
        NativeWindowGuards.RefuseLibraryFileWrites();
        Beside<PreparedFont?>? fontPrep = null;
        Beside<(RaylibAudio Audio, GameHost Host)?>? hostBuild = null;
        RaylibAudio? audio = null;
        GameFont? font = null;
        GameHost? host = null;
        RecordingWriter? recorder = null;
        bool windowOpen = false, shown = false;
        int exitCode = 0;
        // A termination signal ends the session like closing the window: the recording and the log are closed properly.
        int signal = 0;
        var signals = new List<PosixSignalRegistration>();
        try
        {
            // The window library crashes without a display: checked first, on this thread.
            if (NativeWindowGuards.DisplayProblem() is not null) return NotStarted;
            // Neither needs the window, and opening it is the longest step of the start: the scene is built
            // (its content read, its pictures drawn, its code compiled) and the font found while it opens.
            // The sound device is opened with the scene (the host is built with it, and the clips are made
            // on workers from there on), once the start's checks have passed.
            // The display settings as they stand (the host reads them properly once it holds the folder).
            var firstDisplay = RagdollCrash.Game.Settings.SettingsFile.Peek(options.DataDir).Display;
            if (options.Size is { } asked) firstDisplay = firstDisplay with { Width = asked.Width, Height = asked.Height };
            var display = new WindowDisplay(firstDisplay, remember: !capture && options.Size is null);
            fontPrep = new Beside<PreparedFont?>("font", GameFont.Prepare);
            hostBuild = new Beside<(RaylibAudio Audio, GameHost Host)?>("host build", () =>
            {
                if (options.Checks?.Result().Passed == false) return null;
                var sound = RaylibAudio.Open();
                try { return (sound, createHost(sound, new Vector2(firstDisplay.Width, firstDisplay.Height))); }
                catch
                {
                    sound.Dispose();
                    throw;
                }
            });
            // Opened hidden, and shown once the checks have passed: a launch they refuse shows nothing.
            Raylib.SetConfigFlags(WindowDisplay.OpenFlags(firstDisplay));
            Raylib.InitWindow(firstDisplay.Width, firstDisplay.Height, "RagdollCrash");
            windowOpen = Raylib.IsWindowReady();
            startup?.Step("window");
            bool logged = options.Log is null || options.Log.Result() is not null;
            var checks = options.Checks?.Result();
            startup?.Step("log and checks");
            if (!logged || checks?.OpenRecording() == false) return NotStarted;
            recorder = checks?.Recorder;
            if (!windowOpen)
            {
                Debug.LogError("window: could not open a window (is there a display?)");
                throw new WindowUnavailableException();
            }
            var (fitWidth, fitHeight) = WindowDisplay.Fit(firstDisplay.Width, firstDisplay.Height);
            if (fitWidth != firstDisplay.Width || fitHeight != firstDisplay.Height) Raylib.SetWindowSize(fitWidth, fitHeight);
            display.Opened();
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            shown = true;
            Raylib.SetWindowMinSize(480, 270);
            // Escape is handled below so that it goes through the game's input first.
            Raylib.SetExitKey(KeyboardKey.Null);
            Debug.LogInformation($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");

            foreach (var (sig, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
            {
                try
                {
                    signals.Add(PosixSignalRegistration.Create(sig, ctx =>
                    {
                        ctx.Cancel = true;
                        Interlocked.CompareExchange(ref signal, number, 0);
                    }));
                }
                catch (PlatformNotSupportedException) { }
            }

            font = GameFont.Load(fontPrep.Result());
            startup?.Step("font");
            var renderer = new SceneRenderer(font);
            using var clicks = RawClicks.TryOpen();
            var input = new InputMapper(clicks);
            (audio, host) = hostBuild.Result()!.Value;
            host.RunOnThisThread();
            var controls = host.GetService<ControlInput>() ?? new ControlInput(host.Input, new ControlMap());
            host.ScreenSize = ScreenSize();
            startup?.Step("waiting for the host");
            startup?.Beside("host build", hostBuild.Milliseconds);
            startup?.Beside("font lookup and glyphs", fontPrep.Milliseconds);
            if (options.Log is not null) startup?.Beside("log", options.Log.Milliseconds);
            if (options.Checks is not null) startup?.Beside("checks", options.Checks.Milliseconds);
            recorder?.Start(RagdollCrash.Game.Services.RecordingSetup.SessionHeader(host), host);
            var settings = host.GetService<RagdollCrash.Game.Settings.SettingsState>();
            int frame = 0;
            double saveNoticeUntil = double.NaN;
            while (!Raylib.WindowShouldClose() && Volatile.Read(ref signal) == 0)
            {
                long t0 = Stopwatch.GetTimestamp();
                long c0 = ThreadCpu.Nanoseconds();
                long steps0 = host.Clock.fixedStepCount;
                var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                if (!capture) input.Poll(host.Input, controls);
                else if (options.LaunchRatio is float ratio && frame == 20)
                {
                    var driver = new RagdollCrash.Game.RunDriver(host);
                    driver.SelectPose(options.LaunchPose);
                    driver.Charge(ratio);
                }
                if (settings is not null)
                {
                    if (input.ToggleFullscreen) WindowDisplay.ToggleFullscreen(settings);
                    display.Frame(settings);
                }

                var screen = ScreenSize();
                host.ScreenSize = screen;
                float delta = Raylib.GetFrameTime();
                RagdollCrash.Game.Run.ShownFrame.Run(host, delta);
                long tGame = Stopwatch.GetTimestamp();
                long aGame = GC.GetAllocatedBytesForCurrentThread();
                Session.AfterFrame(host);
                float timeScale = RagdollCrash.Game.Run.ShownFrame.SeenTimeScale(host);

                // A failed save is told once, briefly: the game goes on and later saves may succeed.
                if (double.IsNaN(saveNoticeUntil) && host.Prefs.LastSaveError is not null) saveNoticeUntil = Raylib.GetTime() + SaveNoticeSeconds;
                Raylib.BeginDrawing();
                renderer.Draw(host.CurrentScene, screen, timeScale, delta, Raylib.GetTime() < saveNoticeUntil ? SaveNotice : null);
                // Our own time ends here; the flush (upload and draw calls in the driver) and the swap are
                // timed apart, as under a software GL they can cost more than our whole frame.
                long t1 = Stopwatch.GetTimestamp();
                double cpu = ThreadCpu.Milliseconds(c0, ThreadCpu.Nanoseconds());
                int steps = (int)(host.Clock.fixedStepCount - steps0);
                double jit = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0).TotalMilliseconds;
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                long allocated = a1 - a0;
                Rlgl.DrawRenderBatchActive();
                long t2 = Stopwatch.GetTimestamp();
                frame++;

                if (capture && frame >= options.Frames)
                {
                    ScreenshotError = SaveScreen(options.ScreenshotPath!);
                    EndDrawing(renderer, t0, t1, t2, allocated, cpu, steps, jit, a1 - aGame);
                    exitCode = ScreenshotError is null ? 0 : 1;
                    break;
                }
                if (input.Screenshot)
                    SaveScreen(Path.Combine(options.DataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
                EndDrawing(renderer, t0, t1, t2, allocated, cpu, steps, jit, a1 - aGame);
                if (frame == 1 && startup is not null)
                {
                    var first = Times.Last;
                    startup.Step("first frame", $"game {Stopwatch.GetElapsedTime(t0, tGame).TotalMilliseconds:0}, drawing {first.OwnMs - Stopwatch.GetElapsedTime(t0, tGame).TotalMilliseconds:0}, flush {first.FlushMs:0}, present {first.SwapMs:0}, of which compiling code {first.JitMs:0}");
                    Debug.LogInformation($"start-up: {startup.Summary()}");
                }
                // After the first frame: while the window opens and the scene builds, the cores and the
                // runtime's type loader are wanted for those.
                if (frame == 1 && CodeWarmUp.Needed) CodeWarmUp.Start(typeof(GameHost).Assembly, typeof(RagdollCrash.Game.RagdollGame).Assembly, typeof(GameWindow).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly);
                if (host.QuitRequested) break;
            }
            if (Volatile.Read(ref signal) is int s and > 0)
            {
                Debug.LogInformation($"window: closed by signal {s}");
                exitCode = 128 + s;
            }
        }
        finally
        {
            if (recorder is not null)
            {
                recorder.Dispose();
                if (recorder.Failure is { } failure) Debug.LogError($"record: {recorder.Path}: stopped after {recorder.Frames} frames: {failure.Message}");
                if (host is not null)
                    Debug.LogInformation($"record: {recorder.Frames} frames in {recorder.Path}; last total {Session.LastTotal}; bodies {SessionSummary.Bodies(host)} ({SessionSummary.BodyCount(host)} bodies)");
            }
            foreach (var r in signals) r.Dispose();
            if (shown) Debug.LogInformation($"frames: {Times.Summary()}");
            // A host still being built when the window failed is finished and let go of all the same:
            // it holds the saved progress's folder.
            if (host is null && hostBuild?.ResultOrDefault() is var (builtAudio, builtHost))
            {
                audio = builtAudio;
                host = builtHost;
            }
            // The window's size and place, and whatever the panel changed last.
            host?.GetService<RagdollCrash.Game.Settings.SettingsState>()?.Save();
            // Writes the last saved values (they are written beside the game) and stops the scene's sounds.
            host?.Shutdown();
            // Raylib's font and sounds must go before the window and the device that own them.
            font?.Dispose();
            audio?.Dispose();
            if (windowOpen) Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>What <see cref="Run"/> returns when there is no display, or the start's checks refused the launch (they tell why).</summary>
    public const int NotStarted = -1;

    /// <summary>Presents the frame and records its times: ours up to <paramref name="t1"/>, the flush up to <paramref name="t2"/>, then the swap.</summary>
    void EndDrawing(SceneRenderer renderer, long t0, long t1, long t2, long allocated, double cpu, int steps, double jit, long drawAllocated)
    {
        long t3 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var counts = renderer.Counters;
        Times.Add(new FrameSample(
            Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Stopwatch.GetElapsedTime(t3).TotalMilliseconds,
            allocated, counts.Vertices, counts.Begins, counts.TextureSwitches, cpu, steps, jit, drawAllocated));
    }

    const double SaveNoticeSeconds = 5;
    const string SaveNotice = "Progress could not be saved (details in ragdollcrash.log)";

    static Vector2 ScreenSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Saves what has been drawn so far this frame as a PNG; returns why it could not, or null.</summary>
    static unsafe string? SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        byte[] png;
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (data is null || size <= 0)
            {
                Debug.LogError($"screenshot: could not encode {full}");
                return $"cannot write the screenshot {full}: the image could not be encoded";
            }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"screenshot: could not write {full}: {e.Message}");
            return $"cannot write the screenshot {full}: {e.Message}";
        }
        Debug.LogInformation($"screenshot: {full}");
        return null;
    }
}
