using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Engine.Input;

/// <summary>One recorded frame: its real length, the input events applied at its start, how far the
/// calendar moved since the frame before (milliseconds; a clock set back moves it backwards) and the web
/// answers handed to the game at its start.</summary>
public readonly record struct RecordedFrame(float Seconds, InputEvent[] Events, long CalendarStepMs = 0, WebResult[]? Web = null);

/// <summary>A file that is not a recording: the message names the file and the line.</summary>
public sealed class RecordingFormatException(string message) : Data.DataFormatException(message);

/// <summary>
/// A player's input, frame by frame, with what the game needs to play it back the same way: the seed,
/// the first scene and the screen size (pointer events are in screen pixels), the calendar and every web
/// answer, so a replay needs neither a clock nor a network. Stored as JSON lines: a header, then one line
/// per frame.
/// </summary>
public sealed class InputRecording
{
    /// <summary>Largest file read as a recording: hours of play with the mouse moving every frame.</summary>
    public const long MaxFileBytes = 128L * 1024 * 1024;
    /// <summary>Longest line read; a frame holds a handful of events.</summary>
    public const int MaxLineChars = 256 * 1024;

    public int Seed { get; init; } = 1;
    public string FirstScene { get; init; } = "";
    /// <summary>The map played (the game's own number).</summary>
    public int Map { get; init; }
    public Vector2 ScreenSize { get; init; }
    /// <summary>The calendar when the recording started (recordings made before it was kept play at noon
    /// on the first of January 2026).</summary>
    public DateTime Start { get; set; } = DefaultStart;
    public List<RecordedFrame> Frames { get; } = new();

    static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0);

    /// <summary>Starts recording every frame of the host into this recording.</summary>
    public void Attach(GameHost host)
    {
        Start = host.Now;
        var outside = new OutsideRecorder(host);
        host.FrameInput += (dt, events) =>
        {
            var (step, web) = outside.Frame();
            Frames.Add(new RecordedFrame(FrameLength(dt), [.. events], step, web));
        };
    }

    /// <summary>A host that replays this recording: its calendar and its web are the recording's.</summary>
    public (ManualWallClock Clock, ReplayTransport Web) ReplayOutside() => (new ManualWallClock(Start), new ReplayTransport());

    /// <summary>The frame length the clock really used: a stall is cut to the clock's longest frame,
    /// so a hitch of seconds does not make the recording unreadable and plays back the same.</summary>
    internal static float FrameLength(float dt) => !(dt >= 0f) ? 0f : Math.Min(dt, GameClock.MaximumDeltaTime);

    /// <summary>Plays the frames into a host made with the same seed and first scene.</summary>
    public void PlayInto(GameHost host, Func<bool>? stop = null, Action? afterFrame = null)
    {
        host.ScreenSize = ScreenSize;
        var calendar = host.WallClock as ManualWallClock;
        if (calendar is null) Logging.Debug.LogWarning("replay: the host reads the machine's clock, so dates may differ from the recorded session");
        foreach (var f in Frames)
        {
            if (stop?.Invoke() == true) return;
            foreach (var e in f.Events) host.Input.Enqueue(e);
            calendar?.Advance(TimeSpan.FromMilliseconds(f.CalendarStepMs));
            if (f.Web is not null) foreach (var answer in f.Web) host.Web.Inject(answer);
            host.Frame(f.Seconds);
            afterFrame?.Invoke();
        }
    }

    /// <summary>Writes the recording whole, by the data folder's rules: replaced atomically, and a link
    /// or a pipe at the path moved aside instead of written through.</summary>
    public void Save(string path) =>
        Prefs.DataFile.Replace(path, "recording", stream =>
        {
            using var w = new StreamWriter(stream, new UTF8Encoding(false), leaveOpen: true);
            w.Write(HeaderLine());
            foreach (var f in Frames) w.Write(FrameText(f.Seconds, f.Events, f.CalendarStepMs, f.Web));
        });

    internal string HeaderLine() => JsonSerializer.Serialize(new Header(1, Seed, FirstScene, Map, ScreenSize.X, ScreenSize.Y, Start.ToString("yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture))) + "\n";

    internal static string FrameText(float seconds, IReadOnlyList<InputEvent> frameEvents, long calendarStepMs, IReadOnlyList<WebResult>? web)
    {
        var events = new EventLine[frameEvents.Count];
        for (int i = 0; i < events.Length; i++)
        {
            var e = frameEvents[i];
            events[i] = new EventLine(e.Kind.ToString(), e.Key == Key.None ? null : e.Key.ToString(), e.Pointer.X, e.Pointer.Y);
        }
        WebLine[]? answers = null;
        if (web is { Count: > 0 })
        {
            answers = new WebLine[web.Count];
            for (int i = 0; i < answers.Length; i++) answers[i] = new WebLine(web[i].Url, web[i].Text, web[i].Error, web[i].StatusCode);
        }
        return JsonSerializer.Serialize(new FrameLine(seconds, events, calendarStepMs == 0 ? null : calendarStepMs, answers), LineJson) + "\n";
    }

    /// <summary>
    /// Reads a recording line by line, refusing anything that is not one (the message names the file
    /// and the line). A last line cut short without its newline is what a session killed while
    /// writing leaves; it is dropped and the frames before it play.
    /// </summary>
    public static InputRecording Load(string path)
    {
        if (FileKind.NotRegular(path) is { } kind) throw new RecordingFormatException($"{path}: {kind}, not a recording file");
        FileStream stream;
        try { stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"{path}: cannot be read ({e.Message})");
        }
        using (stream)
        {
            if (stream.Length > MaxFileBytes) throw TooLarge(path);
            using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            return Read(path, reader);
        }
    }

    static RecordingFormatException TooLarge(string path) =>
        new($"{path}: larger than {MaxFileBytes / (1024 * 1024)} MB, not a recording this game reads");

    static InputRecording Read(string path, TextReader reader)
    {
        InputRecording? rec = null;
        var line = new StringBuilder();
        var buffer = new char[16 * 1024];
        long total = 0;
        int number = 0;
        int read;
        try
        {
            while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                if (total > MaxFileBytes) throw TooLarge(path);
                int start = 0;
                for (int i = 0; i < read; i++)
                {
                    if (buffer[i] != '\n') continue;
                    Append(path, number + 1, line, buffer, start, i - start);
                    number++;
                    rec = Line(path, number, line.ToString(), rec);
                    line.Clear();
                    start = i + 1;
                }
                Append(path, number + 1, line, buffer, start, read - start);
            }
        }
        catch (IOException e)
        {
            throw new RecordingFormatException($"{path}: cannot be read ({e.Message})");
        }
        if (line.Length > 0)
        {
            number++;
            try { rec = Line(path, number, line.ToString(), rec); }
            catch (RecordingFormatException) when (rec is not null)
            {
                Logging.Debug.LogWarning($"replay: {path}: line {number} is cut short; the {rec.Frames.Count} frames before it play");
            }
        }
        if (rec is null) throw new RecordingFormatException($"{path}: empty, not a recording");
        if (rec.Frames.Count == 0) throw new RecordingFormatException($"{path}: no frames after the header, nothing to play");
        return rec;
    }

    static void Append(string path, int number, StringBuilder line, char[] buffer, int start, int count)
    {
        if (line.Length + count > MaxLineChars) throw new RecordingFormatException($"{path}: line {number}: longer than {MaxLineChars} characters, not a recording");
        line.Append(buffer, start, count);
    }

    static readonly string[] KindNames = Enum.GetNames<InputKind>();
    static readonly string[] KeyNames = Enum.GetNames<Key>();

    static InputRecording Line(string path, int n, string text, InputRecording? rec)
    {
        if (rec is null)
        {
            var header = Parse<Header>(path, n, text);
            if (header.version != 1) throw new RecordingFormatException($"{path}: line {n}: version {header.version} is not one this game reads");
            if (!(header.width >= 1f && header.width <= 16384f && header.height >= 1f && header.height <= 16384f))
                throw new RecordingFormatException($"{path}: line {n}: screen size {header.width.ToString(CultureInfo.InvariantCulture)}x{header.height.ToString(CultureInfo.InvariantCulture)} is not a window size");
            var start = DefaultStart;
            if (header.start is not null && !DateTime.TryParseExact(header.start, "yyyy-MM-ddTHH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.None, out start))
                throw new RecordingFormatException($"{path}: line {n}: start '{header.start}' is not a date and time");
            return new InputRecording { Seed = header.seed, FirstScene = header.scene ?? "", Map = header.map, ScreenSize = new Vector2(header.width, header.height), Start = start };
        }
        if (string.IsNullOrWhiteSpace(text)) return rec;
        var f = Parse<FrameLine>(path, n, text);
        if (!(f.dt >= 0f && f.dt <= 1f)) throw new RecordingFormatException($"{path}: line {n}: dt {f.dt.ToString(CultureInfo.InvariantCulture)} is not a frame length");
        var events = new InputEvent[f.events?.Length ?? 0];
        for (int i = 0; i < events.Length; i++)
        {
            var e = f.events![i] ?? throw new RecordingFormatException($"{path}: line {n}: an empty event");
            // By name only: Enum.TryParse also takes numbers, and 99 is no key this game has.
            if (e.kind is null || Array.IndexOf(KindNames, e.kind) < 0) throw new RecordingFormatException($"{path}: line {n}: unknown event kind '{e.kind}'");
            var key = Key.None;
            if (e.key is not null)
            {
                if (Array.IndexOf(KeyNames, e.key) < 0) throw new RecordingFormatException($"{path}: line {n}: unknown key '{e.key}'");
                key = Enum.Parse<Key>(e.key);
            }
            if (!float.IsFinite(e.x) || !float.IsFinite(e.y)) throw new RecordingFormatException($"{path}: line {n}: the pointer is not on the screen");
            events[i] = new InputEvent(Enum.Parse<InputKind>(e.kind), key, new Vector2(e.x, e.y));
        }
        // Ten years either way is more than any clock change a player makes.
        if (f.dn is long dn && Math.Abs(dn) > 10L * 366 * 24 * 3600 * 1000) throw new RecordingFormatException($"{path}: line {n}: the calendar step {dn} ms is not a clock's");
        WebResult[]? web = null;
        if (f.web is { Length: > 0 })
        {
            web = new WebResult[f.web.Length];
            for (int i = 0; i < web.Length; i++)
            {
                var w = f.web[i];
                if (w?.url is null || (w.text is null) == (w.error is null)) throw new RecordingFormatException($"{path}: line {n}: a web answer needs its address and either a body or an error");
                web[i] = new WebResult(w.url, w.text, w.error, w.status);
            }
        }
        rec.Frames.Add(new RecordedFrame(f.dt, events, f.dn ?? 0, web));
        return rec;
    }

    static T Parse<T>(string path, int line, string text) =>
        Data.DataReader.Read(text, $"{path}: line {line}", (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)ReadJson.GetTypeInfo(typeof(T)), m => new RecordingFormatException(m));

    // Recordings made before the reader was shared still load: unknown fields are ignored as before.
    static readonly JsonSerializerOptions ReadJson = new() { TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver() };

    sealed record Header(int version, int seed, string? scene, int map, float width, float height, string? start = null);
    sealed record FrameLine(float dt, EventLine?[]? events, long? dn = null, WebLine?[]? web = null);
    sealed record EventLine(string? kind, string? key, float x, float y);
    sealed record WebLine(string? url, string? text, string? error, int status);

    static readonly JsonSerializerOptions LineJson = new() { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };
}

/// <summary>What came from outside the game in each frame: the calendar's step and the web answers.</summary>
internal sealed class OutsideRecorder(GameHost host)
{
    DateTime last = host.Now;

    public (long StepMs, WebResult[]? Web) Frame()
    {
        long step = (host.Now - last).Ticks / TimeSpan.TicksPerMillisecond;
        last = host.Now;
        var delivered = host.Web.DeliveredThisFrame;
        WebResult[]? web = null;
        if (delivered.Count > 0)
        {
            web = new WebResult[delivered.Count];
            for (int i = 0; i < web.Length; i++) web[i] = delivered[i].Result!;
        }
        return (step, web);
    }
}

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
