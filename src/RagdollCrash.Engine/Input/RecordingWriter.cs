using System.Text;

namespace RagdollCrash.Engine.Input;

/// <summary>
/// Writes a session's recording while it is played: the header at once, then every frame as it
/// ends, handed to the system each frame, so that a session killed or crashed keeps what it played.
/// A write that fails stops the recording and is kept in <see cref="Failure"/>; the game goes on.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    readonly StreamWriter writer;
    GameHost? host;
    OutsideRecorder? outside;

    RecordingWriter(string path, StreamWriter writer)
    {
        Path = path;
        this.writer = writer;
    }

    public string Path { get; }
    public long Frames { get; private set; }
    /// <summary>Why the recording stopped early, if it did.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Creates (or empties) the file, so that a path that cannot be written is known before
    /// play starts; throws IOException or UnauthorizedAccessException then.</summary>
    public static RecordingWriter Create(string path)
    {
        if (FileKind.NotRegular(path) is { } kind) throw new IOException($"{path} is {kind}, not a file to record into");
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 64 * 1024);
        return new RecordingWriter(path, new StreamWriter(stream, new UTF8Encoding(false)));
    }

    /// <summary>Writes the header and records every frame of the host from now on.</summary>
    public void Start(InputRecording header, GameHost host)
    {
        header.Start = host.Now;
        try
        {
            writer.Write(header.HeaderLine());
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = e;
            return;
        }
        this.host = host;
        outside = new OutsideRecorder(host);
        host.FrameInput += OnFrame;
    }

    void OnFrame(float dt, IReadOnlyList<InputEvent> events)
    {
        if (Failure is not null) return;
        try
        {
            var (step, web) = outside!.Frame();
            writer.Write(InputRecording.FrameText(InputRecording.FrameLength(dt), events, step, web));
            writer.Flush();
            Frames++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = e;
            Detach();
        }
    }

    void Detach()
    {
        if (host is not null) host.FrameInput -= OnFrame;
        host = null;
    }

    /// <summary>Stops recording and closes the file; a failure to close is kept in <see cref="Failure"/>.</summary>
    public void Dispose()
    {
        Detach();
        try { writer.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failure ??= e;
        }
    }
}
