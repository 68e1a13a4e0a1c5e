using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace RagdollCrash.Engine.Input;

/// <summary>One recorded frame: its real length and the input events applied at its start.</summary>
public readonly record struct RecordedFrame(float Seconds, InputEvent[] Events);

/// <summary>A file that is not a recording: the message names the file and the line.</summary>
public sealed class RecordingFormatException(string message) : Exception(message);

/// <summary>
/// A player's input, frame by frame, with what the game needs to play it back the same way: the seed,
/// the first scene and the screen size (pointer events are in screen pixels). Stored as JSON lines:
/// a header, then one line per frame.
/// </summary>
public sealed class InputRecording
{
    public int Seed { get; init; } = 1;
    public string FirstScene { get; init; } = "";
    /// <summary>The map played (the game's own number).</summary>
    public int Map { get; init; }
    public Vector2 ScreenSize { get; init; }
    public List<RecordedFrame> Frames { get; } = new();

    /// <summary>Starts recording every frame of the host into this recording.</summary>
    public void Attach(GameHost host) => host.FrameInput += (dt, events) => Frames.Add(new RecordedFrame(dt, [.. events]));

    /// <summary>Plays the frames into a host made with the same seed and first scene.</summary>
    public void PlayInto(GameHost host, Func<bool>? stop = null)
    {
        host.ScreenSize = ScreenSize;
        foreach (var f in Frames)
        {
            if (stop?.Invoke() == true) return;
            foreach (var e in f.Events) host.Input.Enqueue(e);
            host.Frame(f.Seconds);
        }
    }

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append(JsonSerializer.Serialize(new Header(1, Seed, FirstScene, Map, ScreenSize.X, ScreenSize.Y))).Append('\n');
        foreach (var f in Frames)
        {
            var events = new EventLine[f.Events.Length];
            for (int i = 0; i < events.Length; i++)
            {
                var e = f.Events[i];
                events[i] = new EventLine(e.Kind.ToString(), e.Key == Key.None ? null : e.Key.ToString(), e.Pointer.X, e.Pointer.Y);
            }
            sb.Append(JsonSerializer.Serialize(new FrameLine(f.Seconds, events))).Append('\n');
        }
        var temp = path + ".tmp";
        File.WriteAllText(temp, sb.ToString());
        File.Move(temp, path, overwrite: true);
    }

    public static InputRecording Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingFormatException($"{path}: cannot be read ({e.Message})");
        }
        if (lines.Length == 0) throw new RecordingFormatException($"{path}: empty, not a recording");
        var header = Parse<Header>(path, 1, lines[0]);
        if (header.version != 1) throw new RecordingFormatException($"{path}: line 1: version {header.version} is not one this game reads");
        var rec = new InputRecording { Seed = header.seed, FirstScene = header.scene ?? "", Map = header.map, ScreenSize = new Vector2(header.width, header.height) };
        for (int n = 1; n < lines.Length; n++)
        {
            if (string.IsNullOrWhiteSpace(lines[n])) continue;
            var f = Parse<FrameLine>(path, n + 1, lines[n]);
            if (!(f.dt >= 0f && f.dt <= 1f)) throw new RecordingFormatException($"{path}: line {n + 1}: dt {f.dt.ToString(CultureInfo.InvariantCulture)} is not a frame length");
            var events = new InputEvent[f.events?.Length ?? 0];
            for (int i = 0; i < events.Length; i++)
            {
                var e = f.events![i];
                if (!Enum.TryParse<InputKind>(e.kind, out var kind)) throw new RecordingFormatException($"{path}: line {n + 1}: unknown event kind '{e.kind}'");
                var key = Key.None;
                if (e.key is not null && !Enum.TryParse(e.key, out key)) throw new RecordingFormatException($"{path}: line {n + 1}: unknown key '{e.key}'");
                events[i] = new InputEvent(kind, key, new Vector2(e.x, e.y));
            }
            rec.Frames.Add(new RecordedFrame(f.dt, events));
        }
        return rec;
    }

    static T Parse<T>(string path, int line, string text)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text) ?? throw new RecordingFormatException($"{path}: line {line}: empty");
        }
        catch (JsonException e)
        {
            throw new RecordingFormatException($"{path}: line {line}: {e.Message}");
        }
    }

    sealed record Header(int version, int seed, string? scene, int map, float width, float height);
    sealed record FrameLine(float dt, EventLine[]? events);
    sealed record EventLine(string kind, string? key, float x, float y);
}
