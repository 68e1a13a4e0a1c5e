using RagdollCrash.Engine.Input;

namespace RagdollCrash.Game.Replay;

/// <summary>
/// Builds a track on a thread of its own while the game goes on: a host belongs to the thread that made
/// it, and making one shuts down the thread's other host. The window polls <see cref="Done"/>.
/// </summary>
public sealed class TrackBuild
{
    readonly Thread thread;
    volatile int played;
    volatile bool done;

    TrackBuild(InputRecording recording, Level.UserLevel? level, Action<int>? afterFrame = null)
    {
        Total = Math.Max(1, recording.Frames.Count);
        thread = new Thread(() =>
        {
            try { Track = TrackRecorder.Build(recording, (n, _) => played = n, afterFrame, level); }
            catch (Exception e) { Error = e; }
            finally { done = true; }
        })
        { IsBackground = true, Name = "replay track" };
    }

    /// <summary>Starts building the track of a recording that <see cref="Services.RecordingSetup.Problem"/> passed.</summary>
    public static TrackBuild Start(InputRecording recording, Level.UserLevel? level = null)
    {
        var build = new TrackBuild(recording, level);
        build.thread.Start();
        return build;
    }

    /// <summary>Builds the track and waits for it (tests, the bench); <paramref name="afterFrame"/> hears
    /// each frame kept, on the building thread with the playing host current.</summary>
    public static ReplayTrack Run(InputRecording recording, Action<int>? afterFrame = null, Level.UserLevel? level = null)
    {
        var build = new TrackBuild(recording, level, afterFrame);
        build.thread.Start();
        build.thread.Join();
        if (build.Error is { } e) throw new InvalidOperationException($"the replay could not be built: {e.Message}", e);
        return build.Track!;
    }

    public int Total { get; }
    public int Played => played;
    public bool Done => done;
    public ReplayTrack? Track { get; private set; }
    public Exception? Error { get; private set; }

    /// <summary>Waits for the build to end (a test or a closing window).</summary>
    public void Wait() => thread.Join();
}
