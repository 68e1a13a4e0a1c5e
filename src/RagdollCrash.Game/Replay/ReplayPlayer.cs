using System.Globalization;
using System.Numerics;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Services;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Replay;

/// <summary>
/// The replay screen's player: opens a recording, builds its track beside the game, and plays it on
/// the replay's own clock (pause, five speeds, a frame back or on, a drag on the scrub bar), with a free
/// camera over the follow camera's view. While it is open the panels it covers are hidden and its keys
/// are taken before the game reads them; closing it brings back the panel it came from.
/// </summary>
[SceneSingleton]
public sealed partial class ReplayPlayer : Component
{
    /// <summary>This scene's replay player, or null.</summary>
    public static ReplayPlayer? Instance => SceneRegistry.Get<ReplayPlayer>();

    /// <summary>The player showing a replay over <paramref name="scene"/>, for the window's drawing; null when none is.</summary>
    public static ReplayPlayer? ShowingIn(Scene? scene) =>
        scene?.GetRegistered<ReplayPlayer>() is { IsOpen: true, Track: not null } p ? p : null;

    public static readonly float[] Speeds = [0.1f, 0.25f, 0.5f, 1f, 2f];
    const int NormalSpeed = 3;

    /// <summary>The screen's controls (see <see cref="Screens.ReplayScreen"/>).</summary>
    public Screens.ReplayScreen.Parts ui = null!;
    /// <summary>What the replay covers while open (the HUD with its result panel, the menu).</summary>
    public GameObject? covers;

    TrackBuild? build;
    double clock;
    int lastSoundFrame = -1;
    bool dragging, panning;
    Vector2 panFrom, panStart;
    readonly List<GameObject> markObjects = new();
    // The scene's own sources, held silent while the replay is open.
    readonly List<AudioSource> held = new();
    // The run's loops as this device plays them: their voice here by their voice in the run, and the
    // volume each should have at the frame shown.
    readonly Dictionary<int, int> loopVoices = new();
    readonly Dictionary<int, float> loopVolumes = new();
    // What each loop here was last told: its volume and whether it is paused.
    readonly Dictionary<int, (float Volume, bool Paused)> loopGiven = new();
    float loopPitch = 1f;

    public bool IsOpen { get; private set; }
    public ReplayTrack? Track { get; private set; }
    public bool Paused { get; private set; }
    public int SpeedIndex { get; private set; } = NormalSpeed;
    public float Speed => Speeds[SpeedIndex];
    /// <summary>The free camera is in use (dragged or zoomed); the follow camera otherwise.</summary>
    public bool FreeCamera { get; private set; }
    public Vector2 FreeCentre { get; private set; }
    public float FreeSize { get; private set; } = 3.6f;
    public bool ControlsHidden { get; private set; }
    /// <summary>Why nothing plays (a file of other rules, one that could not be read), shown on screen.</summary>
    public string? Message { get; private set; }
    /// <summary>The frame shown, with its part of the way to the next.</summary>
    public double Position { get; private set; }
    /// <summary>The slow motion the window's vignette shows: the run's own time scale times the replay's speed.</summary>
    public float VignetteTimeScale => Track is null ? 1f : Track.TimeScale(Track.Shown) * Speed;
    /// <summary>Raised when the replay closes and the covered panel is back.</summary>
    public event Action? Closed;

    /// <summary>Opens the last run played in this launch.</summary>
    public void OpenLastRun()
    {
        var last = RunRecorder.Of(Scene.Host).LastRun;
        if (last is null)
        {
            Debug.Log("replay: no run to replay yet");
            return;
        }
        Open(last);
    }

    /// <summary>Opens a replay file. One of the data folder's own that cannot be read is moved aside
    /// (<paramref name="ownFile"/>); a file given by the player is left as it is.</summary>
    public void OpenFile(string path, bool ownFile)
    {
        InputRecording? rec;
        string? problem;
        if (ownFile) rec = ReplayFiles.Load(path, out problem);
        else
        {
            problem = null;
            try { rec = InputRecording.Load(path); }
            catch (RecordingFormatException e)
            {
                rec = null;
                problem = "This replay file could not be read: " + e.Message;
                Debug.LogWarning($"replay: {e.Message}");
            }
        }
        if (rec is null) ShowMessage(problem ?? "This replay file could not be read");
        else Open(rec, Path.GetFileName(path));
    }

    /// <summary>Opens a recording: refused by name when this game cannot play it as it was played.</summary>
    public void Open(InputRecording recording, string? name = null)
    {
        var dataDir = Scene.Host.GetService<GameOptions>()?.DataDir;
        var level = RecordingSetup.LevelOf(recording, hash => Level.PlayedLevel.CurrentOf(Scene.Host) is { } played && played.Hash == hash ? played
            : dataDir is null ? null : new Level.LevelLibrary(dataDir).Find(hash), out var missing);
        if ((RecordingSetup.Problem(recording) ?? missing) is { } problem)
        {
            Debug.LogWarning($"replay: {name ?? "the run"}: {problem}");
            ShowMessage("This replay cannot be played here: " + Plain(problem));
            return;
        }
        Show(true);
        Message = null;
        build = TrackBuild.Start(recording, level);
        preparingShown = -1;
        UpdateUi();
    }

    // "line 1: rules: made with ..." reads better on screen without the line and field.
    static string Plain(string problem)
    {
        int colon = problem.IndexOf(": ", StringComparison.Ordinal);
        int second = colon < 0 ? -1 : problem.IndexOf(": ", colon + 2, StringComparison.Ordinal);
        return second < 0 ? problem : problem[(second + 2)..];
    }

    void ShowMessage(string text)
    {
        Show(true);
        Message = text;
        UpdateUi();
    }

    /// <summary>Waits for the track being built (a scripted window that must show the replay at once).</summary>
    public void WaitForTrack()
    {
        build?.Wait();
        TakeBuild();
    }

    public void Close()
    {
        if (!IsOpen) return;
        build = null;
        CancelExport();
        DropTrack();
        Show(false);
        Closed?.Invoke();
    }

    /// <summary>Lets the shown track go, and the run's looping sounds with it.</summary>
    void DropTrack()
    {
        var old = Track;
        Track = null;
        old?.Close();
        StopLoops();
    }

    void Show(bool open)
    {
        if (open && Track is not null) DropTrack();
        IsOpen = open;
        ui.Root.SetActive(open);
        covers?.SetActive(!open);
        Hold(open);
        if (!open) return;
        Paused = false;
        SpeedIndex = NormalSpeed;
        FreeCamera = false;
        ControlsHidden = false;
        dragging = panning = false;
        foreach (var m in markObjects) Scene.Destroy(m);
        markObjects.Clear();
    }

    public void TogglePause()
    {
        if (Track is null) return;
        // At the end, play starts again from the beginning.
        if (Paused && Position >= Track.LastFrame) Seek(Track.FirstFrame);
        Paused = !Paused;
        UpdateUi();
    }

    public void SetSpeed(int index)
    {
        SpeedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        UpdateUi();
    }

    /// <summary>One frame back or on; the replay pauses there.</summary>
    public void Step(int frames)
    {
        if (Track is null) return;
        Paused = true;
        Seek(Math.Round(Position) + frames);
    }

    /// <summary>Shows <paramref name="frame"/> at once (a jump of the scrub bar).</summary>
    public void Seek(double frame)
    {
        if (Track is null) return;
        frame = Math.Clamp(frame, Track.FirstFrame, Track.LastFrame);
        int whole = (int)frame;
        clock = Track.RealTime(whole) + (Track.RealTime(whole + 1) - Track.RealTime(whole)) * (frame - whole);
        Position = frame;
        // A jump plays no sounds on the way.
        lastSoundFrame = whole;
        Track.Show(frame);
        UpdateUi();
    }

    /// <summary>Back to the follow camera of the run.</summary>
    public void Follow()
    {
        FreeCamera = false;
        UpdateUi();
    }

    public void ToggleControls()
    {
        ControlsHidden = !ControlsHidden;
        UpdateUi();
    }

    /// <summary>Zooms the free camera by <paramref name="factor"/> (above 1 closer) about a point of the screen.</summary>
    public void Zoom(float factor, Vector2 aboutPixel)
    {
        if (Track is null || !(factor > 0f)) return;
        StartFree();
        var screen = Screen();
        float ppu = screen.Y / (2f * FreeSize);
        var about = FreeCentre + new Vector2(aboutPixel.X - screen.X / 2f, screen.Y / 2f - aboutPixel.Y) / ppu;
        FreeSize = Math.Clamp(FreeSize / factor, 0.4f, 60f);
        FreeCentre = about + (FreeCentre - about) / factor;
        ApplyCamera();
    }

    /// <summary>Moves the free camera by a drag of <paramref name="pixels"/> on the screen.</summary>
    public void Pan(Vector2 pixels)
    {
        if (Track is null) return;
        StartFree();
        float ppu = Screen().Y / (2f * FreeSize);
        FreeCentre -= new Vector2(pixels.X, -pixels.Y) / ppu;
        ApplyCamera();
    }

    void StartFree()
    {
        if (FreeCamera || Track is null) return;
        var (centre, size) = Track.CameraAt(Track.Shown);
        FreeCentre = centre;
        FreeSize = size;
        FreeCamera = true;
        UpdateUi();
    }

    Vector2 Screen() => Scene.Host.ScreenSize is { X: > 0f, Y: > 0f } s ? s : Canvas.ReferenceSize;

    void ApplyCamera()
    {
        if (Track is null || !FreeCamera) return;
        Track.View.Camera.position = FreeCentre;
        Track.View.Camera.orthographicSize = FreeSize;
    }

    protected override void Awake()
    {
        ui.Root.SetActive(false);
        ui.Back.onClick += Close;
        ui.Play.onClick += TogglePause;
        ui.StepBack.onClick += () => Step(-1);
        ui.StepOn.onClick += () => Step(1);
        ui.FollowCamera.onClick += Follow;
        ui.Hide.onClick += ToggleControls;
        if (ui.Export is { } export) export.onClick += Export;
        for (int i = 0; i < ui.Speeds.Length; i++)
        {
            int k = i;
            ui.Speeds[i].onClick += () => SetSpeed(k);
        }
    }

    protected override void Start()
    {
        // A window opened on a replay file (--watch) shows it over the first scene.
        if (Scene.Host.GetService<ReplayWatch>() is { Pending: true } watch)
        {
            watch.Pending = false;
            OpenFile(watch.Path, ownFile: false);
            if (!IsOpen || Message is not null) return;
            watching = watch;
            instant = watch.Wait;
            if (watch.Wait) WaitForTrack();
        }
    }

    // Where and how fast a replay opened from the command line starts, once its track is there.
    ReplayWatch? watching;
    bool instant;
    int timeShown = -1;
    int preparingShown = -1;
    string[] timeTexts = [];
    int speedTextShown = -1;

    void StartWatching()
    {
        if (watching is not { } watch) return;
        watching = null;
        if (watch.Speed is float s) SetSpeed(Array.IndexOf(Speeds, s) is int k and >= 0 ? k : NormalSpeed);
        if (watch.At is not { } at) return;
        Seek(At(at));
        // It stands there unless a speed was asked for: then it plays on from there.
        Paused = watch.Speed is null;
        UpdateUi();
    }

    double At(string at)
    {
        var t = Track!;
        if (at == ReplayWatch.FirstBreak)
        {
            foreach (var m in t.Marks) if (m.Kind == ReplayMarkKind.BoneBreak) return m.Frame;
            return t.FirstFrame;
        }
        double seconds = double.Parse(at, CultureInfo.InvariantCulture);
        int launch = t.FirstFrame + ReplayTrack.LeadFrames;
        return t.FrameAt(t.RealTime(launch) + seconds);
    }

    void TakeBuild()
    {
        if (build is not { Done: true } b) return;
        build = null;
        if (b.Error is { } e)
        {
            Debug.LogError($"replay: the run could not be played for its replay: {e}");
            Message = "This replay could not be played (details in the log)";
        }
        else
        {
            Begin(b.Track!);
            StartWatching();
        }
        UpdateUi();
    }

    void Begin(ReplayTrack track)
    {
        Track = track;
        timeShown = -1;
        timeTexts = new string[track.Frames];
        int launch = Math.Min(track.FirstFrame + ReplayTrack.LeadFrames, track.LastFrame);
        string all = " / " + (track.RealTime(track.LastFrame) - track.RealTime(launch)).ToString("0.00", CultureInfo.InvariantCulture);
        string? last = null;
        for (int f = 0; f < timeTexts.Length; f++)
        {
            string now = (track.RealTime(f) - track.RealTime(launch)).ToString("0.00", CultureInfo.InvariantCulture) + all;
            // Frames that read the same share their string.
            timeTexts[f] = last = now == last ? last : now;
        }
        MakeMarks();
        Paused = false;
        Seek(track.FirstFrame);
    }

    /// <summary>Opens a track built already (tests: a track with what a run of the game may not have).</summary>
    internal void Open(ReplayTrack track)
    {
        Show(true);
        Message = null;
        build = null;
        Begin(track);
        UpdateUi();
    }

    protected override void Update()
    {
        var input = Scene.Input;
        if (!IsOpen)
        {
            // The result panel's key: P opens the replay of the run just shown.
            if (covers is { activeInHierarchy: true } && ui.OpenFromResult is { } open && open.gameObject.activeInHierarchy && open.interactable && input.TakeKeyDown(Key.P))
                OpenLastRun();
            return;
        }
        TakeBuild();
        if (input.TakeKeyDown(Key.Escape)) { Close(); return; }
        if (input.TakeKeyDown(Key.Space)) TogglePause();
        if (input.TakeKeyDown(Key.Up)) SetSpeed(SpeedIndex + 1);
        if (input.TakeKeyDown(Key.Down)) SetSpeed(SpeedIndex - 1);
        if (input.TakeKeyDown(Key.Left)) Step(-1);
        if (input.TakeKeyDown(Key.Right)) Step(1);
        if (input.TakeKeyDown(Key.F)) Follow();
        if (input.TakeKeyDown(Key.H)) ToggleControls();
        if (input.TakeKeyDown(Key.G)) Export();
        // The game behind does not act on what the replay's keys leave either.
        foreach (var k in Keys) input.TakeKeyDown(k);
        Pointer(input);
        if (Track is not null && !Paused && !dragging) Advance(Clock.unscaledDeltaTime * Speed);
        UpdateLoops();
        StepExport();
        ApplyCamera();
        UpdateUi();
    }

    static readonly Key[] Keys = [Key.R, Key.Enter, Key.E, Key.V, Key.T, Key.P, Key.A, Key.D, Key.Tab];

    void Pointer(InputState input)
    {
        if (Track is null) return;
        var p = input.PointerPosition;
        var screen = Screen();
        var bar = ui.Bar.ScreenRect(screen);
        var hit = new UiRect(bar.X, bar.Y - bar.H * 1.2f, bar.W, bar.H * 3.4f);
        if (input.PointerPressedThisFrame)
        {
            if (!ControlsHidden && hit.Contains(p)) dragging = true;
            else if (ControlsHidden || !ui.Panel.ScreenRect(screen).Contains(p))
            {
                panning = true;
                panFrom = panStart = p;
            }
        }
        if (input.PointerReleasedThisFrame && panning && ControlsHidden && Vector2.Distance(p, panStart) < 6f)
        {
            // With the controls hidden, a click (not a drag) brings them back.
            ToggleControls();
        }
        if (!input.PointerHeld) dragging = panning = false;
        if (dragging && bar.W > 0f)
        {
            double f = Math.Clamp((p.X - bar.X) / bar.W, 0f, 1f);
            Seek(Track.FirstFrame + f * (Track.LastFrame - Track.FirstFrame));
        }
        if (panning && p != panFrom)
        {
            Pan(p - panFrom);
            panFrom = p;
        }
        if (input.WheelDelta != 0f) Zoom(MathF.Pow(1.18f, input.WheelDelta), p);
    }

    /// <summary>Plays on by <paramref name="seconds"/> of the recording's real time, with the sounds of
    /// the frames passed at the replay's pitch.</summary>
    public void Advance(double seconds)
    {
        if (Track is null) return;
        clock += seconds;
        double end = Track.RealTime(Track.LastFrame);
        if (clock >= end)
        {
            clock = end;
            Paused = true;
        }
        Position = Math.Max(Track.FirstFrame, Track.FrameAt(clock));
        int frame = (int)Position;
        PlaySounds(frame);
        Track.Show(Position);
    }

    void PlaySounds(int upTo)
    {
        var t = Track!;
        if (upTo <= lastSoundFrame || upTo - lastSoundFrame > 30)
        {
            lastSoundFrame = upTo;
            return;
        }
        var sounds = t.Sounds;
        int lo = 0, hi = sounds.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sounds[mid].Frame <= lastSoundFrame) lo = mid + 1; else hi = mid;
        }
        var audio = Scene.Audio;
        float pitch = audio.Pitch;
        for (int i = lo; i < sounds.Count && sounds[i].Frame <= upTo; i++)
        {
            audio.Pitch = Math.Clamp(sounds[i].Pitch * Speed, 0.25f, 4f);
            audio.PlayOneShot(sounds[i].Clip, sounds[i].Volume);
        }
        audio.Pitch = pitch;
        lastSoundFrame = upTo;
    }

    /// <summary>Holds the scene's own sounds (all but its music) while the replay is open, and lets them go
    /// as they were when it closes.</summary>
    void Hold(bool open)
    {
        foreach (var source in held) if (!source.IsDestroyed) source.hold = false;
        held.Clear();
        if (!open) return;
        foreach (var root in Scene.RootObjects) root.GetComponentsInChildren(held);
        held.RemoveAll(s => s.gameObject.tag == AudioSource.MusicTag);
        foreach (var source in held) source.hold = true;
    }

    /// <summary>The run's loops at the frame shown, at the replay's pitch; silent while paused or scrubbed.</summary>
    void UpdateLoops()
    {
        if (Track is not { } t) return;
        loopVolumes.Clear();
        var loops = t.Loops;
        for (int i = 0; i < loops.Count && loops[i].Frame <= t.Shown; i++) loopVolumes[loops[i].Voice] = loops[i].Volume;
        bool heard = !Paused && !dragging;
        float pitch = Math.Clamp(Speed, 0.25f, 4f);
        var audio = Scene.Audio;
        foreach (var (voice, volume) in loopVolumes)
        {
            if (!heard || volume <= 0f || loopVoices.ContainsKey(voice)) continue;
            int here = audio.StartLoop(ClipOf(t, voice), volume);
            if (here == 0) continue;
            loopVoices[voice] = here;
            loopGiven[here] = (volume, false);
            audio.SetLoopPitch(here, pitch);
        }
        bool newPitch = pitch != loopPitch;
        loopPitch = pitch;
        foreach (var (voice, here) in loopVoices)
        {
            // A loop not started yet at the frame shown (a jump back) is silent too.
            float volume = loopVolumes.GetValueOrDefault(voice);
            bool on = heard && volume > 0f;
            if (newPitch) audio.SetLoopPitch(here, pitch);
            // Told only what changed: a replay playing on asks nothing of the device.
            if (loopGiven[here] != (volume, !on))
            {
                loopGiven[here] = (volume, !on);
                audio.SetLoop(here, volume, !on);
            }
            if (on) audio.KeepPlaying(here);
        }
    }

    string TimeText(int frame) => frame < timeTexts.Length ? timeTexts[frame] : "";

    protected override void OnDestroy() => StopLoops();

    static string ClipOf(ReplayTrack t, int voice)
    {
        foreach (var l in t.Loops) if (l.Voice == voice) return l.Clip;
        return "";
    }

    void StopLoops()
    {
        foreach (var here in loopVoices.Values) Scene.Audio.StopLoop(here);
        loopVoices.Clear();
        loopVolumes.Clear();
        loopGiven.Clear();
        loopPitch = 1f;
    }

    void MakeMarks()
    {
        var t = Track!;
        int span = Math.Max(1, t.LastFrame - t.FirstFrame);
        foreach (var m in t.Marks)
        {
            if (m.Frame < t.FirstFrame) continue;
            float f = (m.Frame - t.FirstFrame) / (float)span;
            var color = m.Kind switch
            {
                ReplayMarkKind.Launch => new Engine.Rendering.Color32(110, 220, 120),
                ReplayMarkKind.BoneBreak => new Engine.Rendering.Color32(235, 70, 60),
                _ => new Engine.Rendering.Color32(240, 240, 245),
            };
            var mark = Scene.CreateObject("mark", ui.Bar.gameObject).AddComponent(Place(new UiImage
            {
                color = color,
                cornerRadius = 3f,
                sortingOrder = ui.Bar.sortingOrder + 2,
            }, new Vector2(f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6, m.Kind == ReplayMarkKind.BoneBreak ? 30 : 36)));
            markObjects.Add(mark.gameObject);
        }
    }

    // A panel coming into view scales and fades in; one going away goes at once (a clean view at once).
    void Enter(GameObject panel, Shell.PanelAnimator entrance, bool shown)
    {
        if (shown == panel.activeSelf) return;
        // A scripted screenshot shows the controls whole from its first frame.
        if (!shown || instant)
        {
            panel.SetActive(shown);
            return;
        }
        entrance.ResetToStart();
        entrance.SetTrigger("show");
    }

    void UpdateUi()
    {
        if (!IsOpen) return;
        bool controls = !ControlsHidden && Message is null;
        Enter(ui.Panel.gameObject, ui.PanelEntrance, controls && Track is not null);
        ui.Title.gameObject.SetActive(!ControlsHidden && Message is null);
        Enter(ui.MessageBack.gameObject, ui.MessageEntrance, Message is not null || Track is null);
        if (Message is not null) ui.Message.text = Message;
        else if (Track is null && build is not null && 100 * build.Played / build.Total is var percent && percent != preparingShown)
        {
            // Written when the figure changes, not every frame of the wait.
            preparingShown = percent;
            ui.Message.text = "PREPARING THE REPLAY " + percent.ToString(CultureInfo.InvariantCulture) + "%";
        }
        ShowExport(controls);
        if (Track is null) return;
        var t = Track;
        float f = (float)((Position - t.FirstFrame) / Math.Max(1, t.LastFrame - t.FirstFrame));
        f = Math.Clamp(f, 0f, 1f);
        ui.Fill.size = new Vector2(ui.Bar.size.X * f, ui.Fill.size.Y);
        ui.Head.anchor = new Vector2(f, 0.5f);
        ui.Play.label = Paused ? "PLAY" : "PAUSE";
        for (int i = 0; i < ui.Speeds.Length; i++)
            ui.Speeds[i].color = i == SpeedIndex ? Yellow : new Engine.Rendering.Color32(200, 204, 214);
        ui.FollowCamera.color = FreeCamera ? Yellow : new Engine.Rendering.Color32(200, 204, 214);
        // Each frame's readout is written once when the track opens: a playing replay makes no strings.
        int shownFrame = Math.Clamp((int)Position, 0, t.LastFrame);
        if (shownFrame != timeShown)
        {
            timeShown = shownFrame;
            ui.Time.text = TimeText(shownFrame);
        }
        int speedShown = SpeedIndex * 2 + (FreeCamera ? 1 : 0);
        if (speedShown != speedTextShown)
        {
            speedTextShown = speedShown;
            ui.SpeedText.text = Speed.ToString("0.##", CultureInfo.InvariantCulture) + "x  " + (FreeCamera ? "FREE CAMERA" : "SECONDS");
        }
    }
}
