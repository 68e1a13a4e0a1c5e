using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Services;

/// <summary>
/// The recording of runs: the game scene's input is kept frame by frame from the moment the scene
/// opens; a run that was started and has ended becomes "the last run" (kept for the launch, and saved
/// as <see cref="RunRecorder.FileName"/> in the data folder for <c>replay</c>). Playing it reopens the
/// game scene and feeds it the same input on the same frames.
/// </summary>
[SceneSingleton]
public sealed class RecordingManager : Component
{
    /// <summary>This scene's RecordingManager, or null.</summary>
    public static RecordingManager? Instance => SceneRegistry.Get<RecordingManager>();

    /// <summary>The play-last button; shown once there is a last run to play.</summary>
    public UiButton? btnPlayLast;

    RunRecorder recorder = null!;

    protected override void Awake()
    {
        recorder = RunRecorder.Of(Scene.Host);
        recorder.SceneOpened(Scene);
        if (btnPlayLast is not null)
        {
            btnPlayLast.onClick += PlayLastRecord;
            btnPlayLast.gameObject.SetActive(recorder.LastRun is not null);
        }
    }

    /// <summary>The last run's way to the leaderboard, when it beat its map's best with a backend set; null otherwise.</summary>
    public Online.RunReports.Report? Report { get; private set; }

    /// <summary>The player started charging a launch: the run being recorded counts from here.</summary>
    public void StartRecord()
    {
        recorder.RunStarted();
        Report = null;
    }

    /// <summary>The run ended: it becomes the last run.</summary>
    public void StopRecord()
    {
        if (!recorder.RunEnded(Scene)) return;
        btnPlayLast?.gameObject.SetActive(true);
        // A map's new best goes to the backend as the run itself, which the backend plays again to rank it:
        // at once when the player is registered, otherwise at the next sign-in. A draft from the editor
        // is on no board.
        if (!Level.PlayedLevel.PlayingDraft && Online.OnlineServices.Of(Scene).IsOnline && Alive(Scoring.ScoreManager.Instance) && recorder.LastRun is { } run
            && Scoring.ScoreManager.Instance.TotalScore is var total && Replay.ReplayFiles.IsBest(total, Scoring.ScoreManager.Instance.BestScore))
            // A level's best goes to that level's own board: the server reads the level from the run.
            Report = Online.RunReports.Of(Scene.Host).Keep(run, run.Map, total);
    }

    /// <summary>Plays the last run again on the replay screen (or, in a scene without one, from the
    /// opening of its scene); nothing when there is none.</summary>
    public void PlayLastRecord()
    {
        if (recorder.LastRun is null)
        {
            Debug.Log("recording: no run to play yet");
            return;
        }
        if (Replay.ReplayPlayer.Instance is { } replay)
        {
            replay.OpenLastRun();
            return;
        }
        recorder.PlayLast(Scene.Host);
    }
}
