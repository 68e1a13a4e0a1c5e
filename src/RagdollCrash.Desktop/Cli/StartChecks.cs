using RagdollCrash.Desktop.Window;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Desktop.Cli;

/// <summary>
/// What a window session must know before it may show the window: that the files it will write can be
/// written and the saved progress's folder is not in use, checked without touching what is there (the
/// window's thread checks the display itself, before any other thread may talk to it). None of it needs the window, so it runs while the window opens (the longest
/// step of the start), beside the log's set-up; the window stays hidden until both are done, and is
/// closed unseen when they refuse the launch. The game is built once the checks have passed (it takes
/// the saved progress's folder). Nothing is logged here: the window's thread logs the refusal once the
/// log is open, so that the log reads in the same order as the checks ran.
/// </summary>
internal sealed class StartChecks
{
    readonly string? record;

    StartChecks(string? record, string? refusal, string? logLine)
    {
        this.record = record;
        Refusal = refusal;
        LogLine = logLine;
    }

    /// <summary>The recording of this session, once <see cref="OpenRecording"/> has opened it.</summary>
    public RecordingWriter? Recorder { get; private set; }

    /// <summary>Null when the session may go on; else what to tell the player.</summary>
    public string? Refusal { get; private set; }

    /// <summary>The log's line for <see cref="Refusal"/>.</summary>
    public string? LogLine { get; private set; }

    public bool Passed => Refusal is null;

    public static StartChecks Run(string dataDir, string? screenshot, string? record)
    {
        // A long session must not end in a file that cannot be saved, and a session that cannot start
        // must not empty an old recording.
        foreach (var (target, what) in new[] { (screenshot, "screenshot"), (record, "record") })
        {
            if (target is not null && App.CheckWritable(target) is { } cannot) return Refuse(cannot, $"{what}: {cannot}");
        }
        // Before the display and the recording: a copy refused here must not empty an old recording.
        try { PreferenceStore.EnsureNotInUse(dataDir); }
        catch (PreferencesInUseException e) { return Refuse(e.Message, $"start: {e.Message}"); }
        return new StartChecks(record, null, null);
    }

    /// <summary>Starts the recording asked for, last of all (once the log is open too): a launch refused
    /// before it leaves an old recording as it was. False when it cannot be written.</summary>
    public bool OpenRecording()
    {
        if (record is null || !Passed) return Passed;
        try { Recorder = RecordingWriter.Create(record); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Refusal = $"cannot write {record}: {e.Message}";
            LogLine = $"record: {Refusal}";
        }
        return Passed;
    }

    static StartChecks Refuse(string refusal, string logLine) => new(null, refusal, logLine);
}
