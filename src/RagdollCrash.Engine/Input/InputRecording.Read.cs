using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Prefs;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Web;

namespace RagdollCrash.Engine.Input;

public sealed partial class InputRecording
{
    /// <summary>
    /// Reads a recording line by line, refusing anything that is not one (the message names the file,
    /// the line and the field). A last line cut short without its newline is what a session killed while
    /// writing leaves; it is dropped and the frames before it play. Version 1 files still read (their
    /// <see cref="Physics"/> is null and their <see cref="Rules"/> empty: they did not say); a file of a
    /// newer version than <see cref="FormatVersion"/> is refused.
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
            return Read(path, stream, new UTF8Encoding(false));
        }
    }

    /// <summary>Reads a recording from bytes: its text as <see cref="Save"/> writes it, or that text
    /// compressed with gzip (as the data folder keeps its replays), told apart by gzip's first two bytes.
    /// The stream must be seekable. The text's length is bounded after decompression, so a small file
    /// that would unpack into a huge one is refused as too large.</summary>
    public static InputRecording Read(string name, Stream stream, Encoding encoding)
    {
        long start = stream.Position;
        Span<byte> head = stackalloc byte[2];
        bool gzip = IsCompressed(head[..stream.ReadAtLeast(head, 2, throwOnEndOfStream: false)]);
        stream.Position = start;
        Stream text = gzip ? new GZipStream(stream, CompressionMode.Decompress, leaveOpen: true) : stream;
        try
        {
            using var reader = new StreamReader(text, encoding, detectEncodingFromByteOrderMarks: true, leaveOpen: true);
            return Read(name, reader);
        }
        catch (InvalidDataException e)
        {
            throw new RecordingFormatException($"{name}: its compressed data is broken ({e.Message})");
        }
        finally
        {
            if (gzip) text.Dispose();
        }
    }

    /// <summary>Reads a recording from text already in hand; <paramref name="name"/> stands for the file in messages.</summary>
    public static InputRecording Read(string name, TextReader reader)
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
                if (total > MaxFileBytes) throw TooLarge(name);
                int start = 0;
                for (int i = 0; i < read; i++)
                {
                    if (buffer[i] != '\n') continue;
                    Append(name, number + 1, line, buffer, start, i - start);
                    number++;
                    rec = Line(name, number, line.ToString(), rec);
                    line.Clear();
                    start = i + 1;
                }
                Append(name, number + 1, line, buffer, start, read - start);
            }
        }
        catch (IOException e)
        {
            throw new RecordingFormatException($"{name}: cannot be read ({e.Message})");
        }
        if (line.Length > 0)
        {
            number++;
            try { rec = Line(name, number, line.ToString(), rec); }
            catch (RecordingFormatException) when (rec is not null)
            {
                Logging.Debug.LogWarning($"replay: {name}: line {number} is cut short; the {rec.Frames.Count} frames before it play");
            }
        }
        if (rec is null) throw new RecordingFormatException($"{name}: empty, not a recording");
        if (rec.Frames.Count == 0) throw new RecordingFormatException($"{name}: no frames after the header, nothing to play");
        return rec;
    }

    static RecordingFormatException TooLarge(string path) =>
        new($"{path}: larger than {MaxFileBytes / (1024 * 1024)} MB, not a recording this game reads");

    static void Append(string path, int number, StringBuilder line, char[] buffer, int start, int count)
    {
        if (line.Length + count > MaxLineChars) throw new RecordingFormatException($"{path}: line {number}: longer than {MaxLineChars} characters, not a recording");
        line.Append(buffer, start, count);
    }

    static readonly string[] KindNames = Enum.GetNames<InputKind>();
    static readonly string[] KeyNames = Enum.GetNames<Key>();

    static InputRecording Line(string path, int n, string text, InputRecording? rec)
    {
        if (rec is null) return HeaderOf(path, n, text);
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

    // Room for what a set-up holds, not for whatever a file claims: a header is read before anything plays.
    const int MaxNameChars = 64;
    const int MaxRules = 32;
    const int MaxRuleChars = 256;
    const int MaxProgressValues = 4096;
    const int MaxSeatPoses = 64;

    static InputRecording HeaderOf(string path, int n, string text)
    {
        string at = $"{path}: line {n}";
        RecordingFormatException Bad(string field, string why) => new($"{at}: {field}: {why}");
        // The version first, on its own: a newer header may hold its fields in shapes this reader does not know.
        int version = Parse<VersionLine>(path, n, text).version;
        if (version > FormatVersion) throw Bad("version", $"{version} is a newer format than this game reads (it reads 1 to {FormatVersion}); play it with a newer version of the game");
        if (version < 1) throw Bad("version", $"{version} is not a recording format");
        var h = Parse<Header>(path, n, text);
        if (!(h.width >= 1f && h.width <= 16384f && h.height >= 1f && h.height <= 16384f))
            throw Bad("width, height", $"{h.width.ToString(CultureInfo.InvariantCulture)}x{h.height.ToString(CultureInfo.InvariantCulture)} is not a window size");
        var start = DefaultStart;
        if (h.start is not null && !DateTime.TryParseExact(h.start, StartFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out start))
            throw Bad("start", $"'{h.start}' is not a date and time");
        if (version == 1)
            return new InputRecording { Version = 1, Seed = h.seed, FirstScene = h.scene ?? "", Map = h.map, ScreenSize = new Vector2(h.width, h.height), Start = start, Physics = null };

        if (h.level is not null && !IsHash(h.level)) throw Bad("level", "must be a content hash (hexadecimal digits)");
        if (h.vehicle is not null && !IsName(h.vehicle)) throw Bad("vehicle", $"must be a name of at most {MaxNameChars} printable characters");
        if (h.seat is < 0 or >= MaxSeatPoses) throw Bad("seat", $"{h.seat} is not a seat pose");
        if (h.sceneNumber < 0) throw Bad("sceneNumber", $"{h.sceneNumber} is not a scene's load number");
        if (!(h.uiScale >= 0.5f && h.uiScale <= 1f)) throw Bad("uiScale", $"{h.uiScale.ToString(CultureInfo.InvariantCulture)} is not a menu size");
        ClockReading? clock = null;
        if (h.clock is { } c)
        {
            // A year of play is more than any session; a scale past 100 is no game's.
            if (!(c.time >= 0 && c.time <= 366 * 86400.0)) throw Bad("clock.time", "must be the game seconds of a session");
            if (!(c.real >= 0 && c.real <= 366 * 86400.0)) throw Bad("clock.real", "must be the real seconds of a session");
            if (!(c.scale >= 0f && c.scale <= 100f)) throw Bad("clock.scale", "must be a time scale from 0 to 100");
            if (!(c.step >= 1e-5f && c.step <= 1f)) throw Bad("clock.step", "must be a physics step from 0.00001 to 1 second");
            clock = new ClockReading(c.time, c.real, c.scale, c.step);
        }
        if (h.physics is null) throw Bad("physics", "missing");
        var physics = PhysicsSettings.Parse(h.physics) ?? throw Bad("physics", $"'{h.physics}' is not a physics setting (contact-triggers, default, legacy or V/P[/SWEEP[/level][/triggers]])");
        if (h.rules is null) throw Bad("rules", "missing");
        if (h.rules.Count > MaxRules) throw Bad("rules", $"more than {MaxRules} rules");
        var rules = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, value) in h.rules)
        {
            if (!IsName(name)) throw Bad("rules", $"a rule's name must be at most {MaxNameChars} printable characters");
            if (value is null || value.Length > MaxRuleChars || !Printable(value)) throw Bad($"rules.{name}", $"must be a text of at most {MaxRuleChars} printable characters");
            rules[name] = value;
        }
        return new InputRecording
        {
            Version = version,
            Seed = h.seed,
            FirstScene = h.scene ?? "",
            SceneNumber = h.sceneNumber,
            Map = h.map,
            Level = h.level,
            ScreenSize = new Vector2(h.width, h.height),
            Start = start,
            Vehicle = h.vehicle,
            SeatPose = h.seat,
            UiScale = h.uiScale,
            Physics = physics,
            Clock = clock,
            Rules = rules,
            Progress = h.progress is null ? null : ProgressOf(h.progress, Bad),
        };
    }

    static PreferenceValues ProgressOf(Dictionary<string, JsonElement> values, Func<string, string, RecordingFormatException> bad)
    {
        if (values.Count > MaxProgressValues) throw bad("progress", $"more than {MaxProgressValues} values");
        var ints = new List<KeyValuePair<string, int>>();
        var texts = new List<KeyValuePair<string, string>>();
        foreach (var (key, value) in values)
        {
            if (key.Length == 0) throw bad("progress", "a value with an empty key");
            if (value.ValueKind == JsonValueKind.String) texts.Add(new(key, value.GetString()!));
            else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) ints.Add(new(key, i));
            else throw bad($"progress.{key}", "must be a whole number or a text, as saved progress holds");
        }
        return new PreferenceValues(ints, texts);
    }

    static bool Printable(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return false;
        return true;
    }

    static bool IsName(string s) => s.Length is > 0 and <= MaxNameChars && Printable(s);

    static bool IsHash(string s) => s.Length is >= 8 and <= 128 && s.All(char.IsAsciiHexDigit);

    static T Parse<T>(string path, int line, string text) =>
        Data.DataReader.Read(text, $"{path}: line {line}", (JsonTypeInfo<T>)ReadJson.GetTypeInfo(typeof(T)), m => new RecordingFormatException(m));

    // Recordings made before the reader was shared still load: unknown fields are ignored as before.
    // A field given twice is refused: which of the two counts would be up to the reader, and a check that
    // read one while the game played the other would be no check.
    static readonly JsonSerializerOptions ReadJson = new() { TypeInfoResolver = new DefaultJsonTypeInfoResolver(), AllowDuplicateProperties = false };

    sealed record VersionLine(int version);
    sealed record Header(int version, int seed, string? scene, int map, float width, float height, string? start = null,
        int sceneNumber = 0, string? level = null, string? vehicle = null, int seat = 0, string? physics = null, ClockLine? clock = null, Dictionary<string, string?>? rules = null, Dictionary<string, JsonElement>? progress = null, float uiScale = 1f);
    sealed record ClockLine(double time, double real, float scale, float step);
    sealed record FrameLine(float dt, EventLine?[]? events, long? dn = null, WebLine?[]? web = null);
    sealed record EventLine(string? kind, string? key, float x, float y);
    sealed record WebLine(string? url, string? text, string? error, int status);
}
