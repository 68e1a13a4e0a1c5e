using System.Diagnostics;
using System.Numerics;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using SceneT = RagdollCrash.Engine.Scene.Scene;

namespace RagdollCrash.Engine;

/// <summary>
/// Runs the game: scenes, the clock and the frame. The window feeds it wall-clock frames; tests and
/// the command line run it headless with a manual clock (<see cref="Step"/>, <see cref="RunUntil"/>).
/// </summary>
public sealed class GameHost
{
    /// <summary>Real length of one frame of the manual clock.</summary>
    public const float FrameSeconds = 1f / 60f;
    /// <summary>At most this many physics steps in one frame, so that a slow machine cannot spiral.</summary>
    public const int MaxStepsPerFrame = 32;

    /// <summary>The step cap of the current scene. A scene that steps finer than the usual 50 Hz by design
    /// (the start scene's intro takes about fifty steps a frame) raises it for itself; every scene load
    /// puts it back to <see cref="MaxStepsPerFrame"/>.</summary>
    public int StepsPerFrameCap { get; set; } = MaxStepsPerFrame;

    readonly Dictionary<string, SceneEntry> byName = new(StringComparer.Ordinal);
    readonly List<SceneEntry> byIndex = new();
    SceneEntry? pendingLoad;
    int sceneSeedCounter;

    [ThreadStatic] static GameHost? current;

    /// <summary>The host running on this thread: the one last made here. Making a new one shuts the
    /// old one down, so that every static reference into its scene tests absent. Hosts on other threads
    /// are independent of it.</summary>
    public static GameHost? Current => current;

    /// <summary>The host running on this thread.</summary>
    /// <param name="what">What the caller was reading, for the error.</param>
    /// <exception cref="InvalidOperationException">No host runs on this thread.</exception>
    public static GameHost Running(string what) => current ?? throw NoHostError(what);

    /// <summary>The error of a read of host-owned state with no host on the thread: it names what was
    /// asked for, since it is a wiring fault (a test or a tool that forgot its host), not an empty value.</summary>
    public static InvalidOperationException NoHostError(string what) =>
        new($"no game host is running on this thread: {what} was asked for");

    /// <summary>Hands a host built on another thread (beside the window's creation) to the calling
    /// thread, which runs it from now on. The thread that built it must not use it again.</summary>
    public void RunOnThisThread()
    {
        if (current == this) return;
        current?.Shutdown();
        current = this;
    }

    /// <summary>Makes this host the thread's for a while (a frame, a scene load) and then gives the
    /// thread back to the one it had, so that a host can be run from any thread, a pool's included.</summary>
    readonly struct OnThisThread : IDisposable
    {
        readonly GameHost host;
        readonly GameHost? outer;

        public OnThisThread(GameHost host)
        {
            this.host = host;
            outer = current;
            current = host;
        }

        // A host that shut itself down in the meantime does not come back.
        public void Dispose() => current = outer is { } o && (o != host || !o.shutDown) ? o : null;
    }

    bool shutDown;

    public GameHost(GameHostOptions? options = null)
    {
        var opts = options ?? new GameHostOptions();
        Log = opts.Log ?? new Logging.GameLog();
        current?.Shutdown();
        current = this;
        Options = opts;
        Audio = Options.Audio ?? new SilentAudio();
        ScreenSize = Options.ScreenSize;
        PhysicsSettings = Options.Physics ?? Engine.Physics.PhysicsSettings.ForNewRuns;
        sceneSeedCounter = Options.FirstSceneNumber;
        if (Options.ClockStart is { } clockStart) Clock.StartFrom(clockStart);
        WallClock = Options.WallClock ?? new SystemWallClock();
        Now = ReadWallClock();
        Web = new Web.WebRequests(Options.Web ?? new Web.OfflineTransport());
        Shell = Options.Shell ?? new Services.HeadlessShell();
    }

    /// <summary>What the physics worlds of scenes loaded from now on step with.</summary>
    public Physics.PhysicsSettings PhysicsSettings { get; set; }

    /// <summary>The browser and clipboard of the desktop the game runs on.</summary>
    public Services.IDesktopShell Shell { get; }

    /// <summary>Where the calendar comes from; read only through <see cref="Now"/>.</summary>
    public IWallClock WallClock { get; }
    /// <summary>The local date and time read at the start of this frame (whole milliseconds, so that a
    /// recording keeps it exactly). A scene loaded at the end of a frame sees that frame's time.</summary>
    public DateTime Now { get; private set; }

    DateTime ReadWallClock()
    {
        var t = WallClock.Now;
        return new DateTime(t.Ticks - t.Ticks % TimeSpan.TicksPerMillisecond, t.Kind);
    }
    public Web.WebRequests Web { get; }

    public GameHostOptions Options { get; }
    /// <summary>This game's log: what <see cref="Logging.Debug"/> writes on the host's thread.</summary>
    public Logging.GameLog Log { get; }
    public GameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public IAudioPlayer Audio { get; }
    public Layers Layers { get; } = new();
    /// <summary>The saved progress of this launch.</summary>
    public Prefs.PreferenceStore Prefs { get; set; } = Engine.Prefs.PreferenceStore.InMemory();
    public SceneT? CurrentScene { get; private set; }
    public Vector2 ScreenSize { get; set; }
    /// <summary>The size of the menus and of their text, given to every scene's canvas (see <see cref="Canvas.UiScale"/>).</summary>
    public float UiScale { get; set; } = 1f;
    public float TextScale { get; set; } = 1f;
    /// <summary>The volumes every audio source plays at.</summary>
    public AudioMix Mix { get; } = new();
    /// <summary>What the host holds by type for the whole launch: the game's services and the state that
    /// survives scene loads (<see cref="HostState{T}"/>). Each scene holds its managers beside it.</summary>
    public DependencyContainer Dependencies { get; } = new();
    /// <summary>Raised after a scene has been built and before its first frame.</summary>
    public event Action<SceneT>? SceneLoaded;
    /// <summary>Raised at the start of every frame with its real length and its input events (recording).</summary>
    public event Action<float, IReadOnlyList<InputEvent>>? FrameInput;
    /// <summary>Wall time spent inside <see cref="Frame"/>, for measurements.</summary>
    public TimeSpan FrameWallTime { get; private set; }

    public void AddService<T>(T service) where T : class => Dependencies.Cache(service);
    /// <summary>The service, or null when the game was set up without it (callers fall back).</summary>
    public T? GetService<T>() where T : class => Dependencies.TryGet<T>();

    /// <summary>Registers a scene builder under a name and the next build index.</summary>
    public void RegisterScene(string name, Action<SceneT> build)
    {
        var entry = new SceneEntry(name, byIndex.Count, build);
        byName[name] = entry;
        byIndex.Add(entry);
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool HasScene(string name) => byName.ContainsKey(name);

    /// <summary>Loads a scene at the end of the current frame (at once when no scene is loaded).</summary>
    public void LoadScene(string name)
    {
        if (!byName.TryGetValue(name, out var e)) throw new ArgumentException($"no scene named '{name}'");
        Request(e);
    }

    /// <summary>Loads the scene as its load number <paramref name="number"/> was, with the same random
    /// numbers (a run played again); later loads count on from there.</summary>
    public void LoadScene(string name, int number)
    {
        nextSceneNumber = number;
        LoadScene(name);
    }

    /// <summary>The load number of the current scene: 0 for the first scene a host loads, then one more
    /// for each load.</summary>
    public int CurrentSceneNumber { get; private set; }
    int? nextSceneNumber;

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= byIndex.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        Request(byIndex[buildIndex]);
    }

    void Request(SceneEntry e)
    {
        if (CurrentScene is not null)
        {
            pendingLoad = e;
            return;
        }
        using var on = new OnThisThread(this);
        DoLoad(e);
    }

    void DoLoad(SceneEntry e)
    {
        CurrentScene?.Unload();
        Clock.ResetForScene();
        StepsPerFrameCap = MaxStepsPerFrame;
        if (nextSceneNumber is int n) sceneSeedCounter = n;
        nextSceneNumber = null;
        CurrentSceneNumber = sceneSeedCounter;
        var scene = new SceneT(e.Name, e.BuildIndex, this, unchecked(Options.Seed * 7919 + sceneSeedCounter++));
        ShareScreen(scene.Canvas);
        CurrentScene = scene;
        e.Build(scene);
        scene.Physics.FlushPending();
        SceneLoaded?.Invoke(scene);
    }

    void ShareScreen(Canvas canvas)
    {
        canvas.ScreenSize = ScreenSize;
        canvas.UiScale = UiScale;
        canvas.TextScale = TextScale;
    }

    /// <summary>Builds a copy of the template off stage (no on-creation moments run, nothing joins the
    /// current scene) and keeps only how it looks.</summary>
    public Rendering.TemplatePicture Picture(ObjectTemplate template)
    {
        var stage = new SceneT("picture", -1, this, 0);
        try
        {
            var root = template.Build(stage);
            var shapes = new List<Rendering.ShapeRenderer>();
            root.GetComponentsInChildren(shapes);
            // What the template hides until it is needed (a limb's x-ray bone, a switched-off part) is
            // not part of its look.
            shapes.RemoveAll(static s => !s.enabled || !s.gameObject.activeInHierarchy);
            shapes.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var s in shapes)
            {
                s.GetWorldBounds(out var lo, out var hi);
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
            }
            if (shapes.Count == 0) min = max = Vector2.Zero;
            return new Rendering.TemplatePicture(shapes, min, max);
        }
        finally
        {
            stage.Unload();
        }
    }

    /// <summary>Set when the game asks to quit (the window closes at the end of the frame).</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Raised by <see cref="Shutdown"/> once the scene is unloaded, before the saved progress
    /// closes: what writes beside the game finishes its writing here.</summary>
    public event Action? ShuttingDown;

    /// <summary>Unloads the current scene and lets go of the saved progress's folder; the host cannot
    /// run frames afterwards.</summary>
    public void Shutdown()
    {
        using (new OnThisThread(this))
        {
            shutDown = true;
            CurrentScene?.Unload();
            ShuttingDown?.Invoke();
            CurrentScene = null;
            pendingLoad = null;
            Web.Dispose();
            Prefs.Dispose();
        }
    }

    /// <summary>One whole frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta = FrameSeconds)
    {
        long t0 = Stopwatch.GetTimestamp();
        var scene = CurrentScene ?? throw new InvalidOperationException("no scene is loaded");
        using var on = new OnThisThread(this);
        Clock.BeginFrame(realDelta);
        Now = ReadWallClock();
        Input.BeginFrame();
        Web.Deliver();
        FrameInput?.Invoke(realDelta, Input.FrameEvents);
        ShareScreen(scene.Canvas);
        scene.Canvas.HandlePointer(Input);
        scene.RunStarts();

        int steps = 0;
        int cap = StepsPerFrameCap;
        while (Clock.accumulator >= Clock.fixedDeltaTime && steps < cap && scene.IsLoaded)
        {
            float dt = Clock.fixedDeltaTime;
            scene.RunFixedUpdate();
            scene.Physics.Step(dt);
            Clock.accumulator -= dt;
            Clock.fixedStepCount++;
            steps++;
        }
        if (steps == cap) Clock.accumulator = 0f;

        scene.RunStarts();
        scene.RunUpdate();
        scene.Coroutines.Tick();
        scene.Particles.Update(scene.Particles.realTime ? Clock.unscaledDeltaTime : Clock.deltaTime);
        scene.Coroutines.EndOfFrame();
        scene.FlushDestroyed();
        if (pendingLoad is not null)
        {
            var e = pendingLoad;
            pendingLoad = null;
            DoLoad(e);
        }
        FrameWallTime = Stopwatch.GetElapsedTime(t0);
    }

    /// <summary>Runs <paramref name="frames"/> frames of the manual clock.</summary>
    public void Step(int frames = 1, float realDelta = FrameSeconds)
    {
        for (int i = 0; i < frames; i++) Frame(realDelta);
    }

    /// <summary>Runs frames until the condition holds or <paramref name="timeoutRealSeconds"/> of real
    /// (manual) time pass; true when the condition was met.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutRealSeconds, float realDelta = FrameSeconds)
    {
        double end = Clock.realtimeSinceStartup + timeoutRealSeconds;
        while (Clock.realtimeSinceStartup < end)
        {
            if (condition()) return true;
            Frame(realDelta);
        }
        return condition();
    }

    // ---- scripted pointer input on named buttons ----

    UiButton RequireButton(string name)
    {
        var scene = CurrentScene ?? throw new InvalidOperationException("no scene is loaded");
        var b = scene.Canvas.FindButton(name) ?? throw new ArgumentException($"no button named '{name}' in scene '{scene.Name}'");
        return b;
    }

    /// <summary>Queues a pointer press on the centre of a shown button for the next frame.</summary>
    public void Press(string button)
    {
        var b = RequireButton(button);
        var c = b.ScreenRect(ScreenSize).Center;
        Input.PointerDown(c);
    }

    /// <summary>Queues a pointer release on the centre of a button for the next frame.</summary>
    public void Release(string button)
    {
        var b = RequireButton(button);
        Input.PointerUp(b.ScreenRect(ScreenSize).Center);
    }

    /// <summary>Clicks a button (press and release in one frame) and runs that frame.</summary>
    public void Click(string button)
    {
        Press(button);
        Release(button);
        Frame();
    }

    public bool IsShown(string objectName)
    {
        var o = CurrentScene?.Find(objectName);
        return o is not null && o.activeInHierarchy;
    }

    sealed record SceneEntry(string Name, int BuildIndex, Action<SceneT> Build);
}
