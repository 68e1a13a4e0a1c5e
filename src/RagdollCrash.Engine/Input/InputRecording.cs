using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Engine.Input;

/// <summary>
/// A player's input, frame by frame, with everything that set the session up so that it plays back the
/// same way: the seed, the first scene, the map, the screen size (pointer events are in screen pixels),
/// the vehicle and seat pose the game scene starts on, the physics settings, the saved progress the
/// session started from, the rules it was played under, the calendar and every web answer (so a replay
/// needs neither a clock nor a network). Stored as JSON lines: a header, then one line per frame.
/// </summary>
public sealed partial class InputRecording
{
    /// <summary>The format written. Version 1 headers held the seed, scene, map, size and start only.</summary>
    public const int FormatVersion = 2;
    /// <summary>Largest file read as a recording: hours of play with the mouse moving every frame.</summary>
    public const long MaxFileBytes = 128L * 1024 * 1024;
    /// <summary>Longest line read; a frame holds a handful of events, the header the saved progress.</summary>
    public const int MaxLineChars = 256 * 1024;

    /// <summary>The format the file was written in (<see cref="FormatVersion"/> for a new recording).</summary>
    public int Version { get; init; } = FormatVersion;
    public int Seed { get; init; } = 1;
    public string FirstScene { get; init; } = "";
    /// <summary>The load number the first scene had in the session (0 when the recording starts with
    /// the session; a run kept from a later visit to the game scene has a higher one).</summary>
    public int SceneNumber { get; init; }
    /// <summary>The map played (the game's own number).</summary>
    public int Map { get; init; }
    /// <summary>The content hash of a level played in place of a shipped map; null for the map number.</summary>
    public string? Level { get; init; }
    public Vector2 ScreenSize { get; init; }
    /// <summary>The calendar when the recording started (recordings made before it was kept play at noon
    /// on the first of January 2026).</summary>
    public DateTime Start { get; set; } = DefaultStart;
    /// <summary>The vehicle the game scene starts on, by its name; null on foot.</summary>
    public string? Vehicle { get; init; }
    /// <summary>The seat pose that vehicle starts in.</summary>
    public int SeatPose { get; init; }
    /// <summary>The menus' size the session started with (see <see cref="Ui.Canvas.UiScale"/>): the
    /// pointer's presses land on the buttons where that size put them.</summary>
    public float UiScale { get; init; } = 1f;
    /// <summary>The physics settings played with; null in a version 1 file, which did not say.</summary>
    public PhysicsSettings? Physics { get; init; } = PhysicsSettings.ForNewRuns;
    /// <summary>The rules the session was played under, by name (content and code versions); the game
    /// decides what they are and refuses a recording whose rules are not its own.</summary>
    public IReadOnlyDictionary<string, string> Rules { get; init; } = new SortedDictionary<string, string>(StringComparer.Ordinal);
    /// <summary>Where the game clock stood when the recording began; null for a clock at zero.</summary>
    public ClockReading? Clock { get; init; }
    /// <summary>The saved progress the session started from; null when it started from none.</summary>
    public PreferenceValues? Progress { get; init; }
    public List<RecordedFrame> Frames { get; } = new();

    static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0);
    const string StartFormat = "yyyy-MM-ddTHH:mm:ss.fff";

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
    public static float FrameLength(float dt) => !(dt >= 0f) ? 0f : Math.Min(dt, GameClock.MaximumDeltaTime);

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
    /// or a pipe at the path moved aside instead of written through. <paramref name="compressed"/> writes
    /// the same text through gzip (a run's replay drops from about 20 KB to a few); both read back.</summary>
    public void Save(string path, bool compressed = false) =>
        Prefs.DataFile.Replace(path, "recording", stream => Write(stream, compressed));

    /// <summary>Writes the recording's file, as <see cref="Save"/> does, into <paramref name="stream"/> (left open).</summary>
    public void Write(Stream stream, bool compressed = false)
    {
        using var packed = compressed ? new System.IO.Compression.GZipStream(stream, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true) : null;
        using var w = new StreamWriter(packed ?? stream, new UTF8Encoding(false), leaveOpen: true);
        w.Write(HeaderLine());
        foreach (var f in Frames) w.Write(FrameText(f.Seconds, f.Events, f.CalendarStepMs, f.Web));
    }

    /// <summary>Whether a file's first bytes are gzip's: a recording kept compressed.</summary>
    public static bool IsCompressed(ReadOnlySpan<byte> head) => head.Length > 1 && head[0] == 0x1f && head[1] == 0x8b;

    /// <summary>The header as the current format writes it, whatever format the recording was read from.</summary>
    internal string HeaderLine()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteNumber("seed", Seed);
            w.WriteString("scene", FirstScene);
            w.WriteNumber("sceneNumber", SceneNumber);
            w.WriteNumber("map", Map);
            if (Level is not null) w.WriteString("level", Level);
            w.WriteNumber("width", ScreenSize.X);
            w.WriteNumber("height", ScreenSize.Y);
            w.WriteString("start", Start.ToString(StartFormat, CultureInfo.InvariantCulture));
            if (Vehicle is not null) w.WriteString("vehicle", Vehicle);
            w.WriteNumber("seat", SeatPose);
            // Written only when it is not the full size, so that the files of full-size sessions stay as they were.
            if (UiScale != 1f) w.WriteNumber("uiScale", UiScale);
            w.WriteString("physics", (Physics ?? PhysicsSettings.Default).Name);
            if (Clock is { } clock)
            {
                w.WriteStartObject("clock");
                w.WriteNumber("time", clock.Time);
                w.WriteNumber("real", clock.Realtime);
                w.WriteNumber("scale", clock.TimeScale);
                w.WriteNumber("step", clock.FixedDeltaTime);
                w.WriteEndObject();
            }
            w.WriteStartObject("rules");
            foreach (var (name, value) in Rules.OrderBy(r => r.Key, StringComparer.Ordinal)) w.WriteString(name, value);
            w.WriteEndObject();
            if (Progress is not null)
            {
                w.WriteStartObject("progress");
                foreach (var (k, v) in Progress.Ints) w.WriteNumber(k, v);
                foreach (var (k, v) in Progress.Texts) w.WriteString(k, v);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        // A header the reader would refuse is not written: the recording would be lost at replay.
        if (line.Length > MaxLineChars) throw new IOException($"the header ({line.Length} characters, most of it saved progress) is longer than a recording's {MaxLineChars}-character line");
        return line + "\n";
    }

    internal static string FrameText(float seconds, IReadOnlyList<InputEvent> frameEvents, long calendarStepMs, IReadOnlyList<WebResult>? web)
    {
        // Nearly every frame of a run has no input and no web answer and the same length: its line is
        // made once and kept (a few hundred a launch at most), not serialized again at every save.
        bool plain = frameEvents.Count == 0 && web is not { Count: > 0 };
        var key = (BitConverter.SingleToInt32Bits(seconds), calendarStepMs);
        if (plain && PlainLines.TryGetValue(key, out var known)) return known;
        var text = SerializeFrame(seconds, frameEvents, calendarStepMs, web);
        if (plain && PlainLines.Count < MaxPlainLines) PlainLines.TryAdd(key, text);
        return text;
    }

    const int MaxPlainLines = 512;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int SecondsBits, long CalendarStepMs), string> PlainLines = new();

    static string SerializeFrame(float seconds, IReadOnlyList<InputEvent> frameEvents, long calendarStepMs, IReadOnlyList<WebResult>? web)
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

    static readonly JsonSerializerOptions LineJson = new() { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };
}
