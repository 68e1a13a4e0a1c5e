using RagdollCrash.Game.Level;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Services;

/// <summary>
/// Keeps the input of the game scene since it opened, the last finished run, and plays that run back.
/// One per host: the last run outlives the scene it was played in.
/// </summary>
public sealed class RunRecorder
{
    public const string FileName = "lastrun.rec";

    readonly GameHost host;
    // Kept without a cost a frame (the game scene allocates nothing once warm): the frame lengths and
    // calendar steps go into buffers kept for the whole launch, doubled when a scene outlasts them, and
    // only frames with input or web answers keep an array of them. They start at a minute of frames:
    // small enough to stay off the large-object heap, whose allocations count towards full collections
    // (and share one lock under the workstation collector), as every host side by side makes its own.
    float[] lengths = new float[60 * 60];
    long[] calendarSteps = new long[60 * 60];
    int frameCount;
    readonly List<(int Frame, InputEvent[] Events)> inputs = new();
    readonly List<(int Frame, Engine.Web.WebResult[] Answers)> answers = new();
    OutsideRecorder? outside;
    Scene? recording;
    bool runStarted;
    // What the scene opened with: a replay of the run starts from the same.
    Engine.Prefs.PreferenceValues opening = Engine.Prefs.PreferenceValues.Empty;
    Engine.Time.ClockReading openingClock;
    DateTime openingCalendar;
    InputRecording? pending;
    InputRecording? playing;
    int next;

    RunRecorder(GameHost host)
    {
        this.host = host;
        host.FrameInput += OnFrame;
    }

    public static RunRecorder Of(GameHost host)
    {
        var recorder = host.GetService<RunRecorder>();
        if (recorder is null)
        {
            recorder = new RunRecorder(host);
            host.AddService(recorder);
        }
        return recorder;
    }

    /// <summary>The last run that was started and ended, from the opening of its scene.</summary>
    public InputRecording? LastRun { get; private set; }
    /// <summary>The replay file (a name in the data folder) that holds the last run: the map's best run when
    /// it was kept as one, else the last run's file; null when neither was written.</summary>
    public string? LastRunFile { get; private set; }
    /// <summary>The replay files (names in the data folder) the last run was written to, over what they held.</summary>
    public IReadOnlyList<string> LastRunWrote { get; private set; } = [];
    /// <summary>The last run is being played back.</summary>
    public bool IsPlaying => playing is not null;

    internal void SceneOpened(Scene scene)
    {
        frameCount = 0;
        inputs.Clear();
        answers.Clear();
        outside = new OutsideRecorder(host);
        recording = scene;
        runStarted = false;
        opening = host.Prefs.Values();
        openingClock = host.Clock.Reading;
        openingCalendar = host.Now;
        playing = null;
        if (pending is not null)
        {
            playing = pending;
            pending = null;
            next = 0;
            FeedNext();
        }
    }

    internal void RunStarted() => runStarted = true;

    /// <summary>True when a run was under way and is now the last run.</summary>
    internal bool RunEnded(Scene scene)
    {
        if (!runStarted) return false;
        runStarted = false;
        var run = RecordingSetup.Header(host, scene.Name, opening, openingClock, openingCalendar);
        int k = 0, w = 0;
        for (int i = 0; i < frameCount; i++)
        {
            InputEvent[] events = [];
            if (k < inputs.Count && inputs[k].Frame == i) events = inputs[k++].Events;
            Engine.Web.WebResult[]? web = null;
            if (w < answers.Count && answers[w].Frame == i) web = answers[w++].Answers;
            run.Frames.Add(new RecordedFrame(lengths[i], events, calendarSteps[i], web));
        }
        LastRun = run;
        LastRunFile = null;
        LastRunWrote = [];
        // A level played from the editor is watched again this launch only: a draft is no file that a
        // replay could find again by its hash.
        if (!PlayedLevel.PlayingDraft && host.GetService<GameOptions>()?.DataDir is { } dir)
        {
            string path = Path.Combine(dir, FileName);
            try
            {
                run.Save(path, compressed: true);
                LastRunFile = FileName;
                LastRunWrote = [FileName];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"recording: the last run was not saved to {path} ({e.Message}); it can still be played this launch");
            }
            // The map's best run is kept beside it, to watch from the map list.
            // A run on a player's level is no map's best.
            if (run.Level is null && scene.GetRegistered<Scoring.ScoreManager>() is { } score && Replay.ReplayFiles.KeepBest(dir, run, run.Map, score.TotalScore, score.BestScore))
            {
                LastRunFile = Path.GetFileName(Replay.ReplayFiles.BestPath(dir, run.Map));
                LastRunWrote = [.. LastRunWrote, LastRunFile];
            }
        }
        return true;
    }

    /// <summary>Opens the game scene again and feeds it the last run's input, frame by frame.</summary>
    internal void PlayLast(GameHost on)
    {
        pending = LastRun;
        // The scene opens on the time scale and physics step it opened on: the panel that offers the
        // replay has the game frozen, and slow motion may have left a finer step.
        if (LastRun!.Clock is { } clock)
        {
            on.Clock.timeScale = clock.TimeScale;
            on.Clock.fixedDeltaTime = clock.FixedDeltaTime;
        }
        on.LoadScene(LastRun.FirstScene, LastRun.SceneNumber);
    }

    void OnFrame(float dt, IReadOnlyList<InputEvent> events)
    {
        // Only the scene that opened the recording is recorded; the menu around it is not part of a run.
        if (recording is not null && ReferenceEquals(host.CurrentScene, recording))
            Keep(dt, events);
        if (playing is not null) FeedNext();
    }

    void Keep(float dt, IReadOnlyList<InputEvent> events)
    {
        if (frameCount == lengths.Length)
        {
            Array.Resize(ref lengths, lengths.Length * 2);
            Array.Resize(ref calendarSteps, lengths.Length);
        }
        lengths[frameCount] = InputRecording.FrameLength(dt);
        // The calendar and the web answers too: the saved file replays with neither a clock nor a network.
        var (step, web) = outside!.Frame();
        calendarSteps[frameCount] = step;
        if (web is not null) answers.Add((frameCount, web));
        if (events.Count > 0) inputs.Add((frameCount, [.. events]));
        frameCount++;
    }

    // Events are queued one frame ahead: the host applies what is queued when the next frame begins.
    void FeedNext()
    {
        if (playing is null) return;
        if (next >= playing.Frames.Count)
        {
            playing = null;
            return;
        }
        foreach (var e in playing.Frames[next].Events) host.Input.Enqueue(e);
        next++;
    }
}
