using System.Text.Json;
using RagdollCrash.Engine.Prefs;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Game.Settings;

/// <summary>
/// <c>settings.json</c> in the data folder, under the progress's rules: written whole beside it and
/// renamed over it; a file that cannot be read (not JSON, no object, another format, not a regular
/// file, too long) is moved aside (<c>settings.json.corrupt-…</c>) with a log line and the defaults
/// are used; a value the game cannot take is logged and its default used, the others kept. Groups this
/// game does not know are kept as they are and written back. It is read and written only by the copy
/// of the game that holds the folder (<c>prefs.lock</c>).
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const int FormatVersion = 1;
    const int MaxBytes = 64 * 1024;

    /// <summary>What the file held: the settings and, as they were, the groups this game does not know.</summary>
    public sealed record Contents(PlayerSettings Settings, IReadOnlyList<KeyValuePair<string, JsonElement>> Others)
    {
        public static Contents Defaults { get; } = new(PlayerSettings.Defaults, []);
    }

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>Reads the folder's settings; never throws. Nothing there gives the defaults.</summary>
    public static Contents Load(string folder)
    {
        var path = PathIn(folder);
        byte[]? bytes;
        string? problem = null;
        try
        {
            bytes = ReadAll(path);
            if (bytes is null) return Contents.Defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = null;
            problem = e.Message;
        }
        Contents? read = null;
        if (bytes is not null)
        {
            try { read = Parse(bytes, path, out problem); }
            catch (JsonException e) { problem = $"it is not valid JSON ({e.Message})"; }
        }
        if (read is not null) return read;
        SetAside(path, problem!);
        return Contents.Defaults;
    }

    /// <summary>The folder's settings as they stand, read before the game holds the folder (the window's
    /// size and drawing are chosen before it opens): nothing is logged or moved, and a file that cannot
    /// be used gives the defaults. <see cref="Load"/> reads it properly once the folder is held.</summary>
    public static PlayerSettings Peek(string folder) => Peek(folder, out _);

    /// <inheritdoc cref="Peek(string)"/>
    /// <param name="problem">Why the file cannot be used, when it cannot.</param>
    public static PlayerSettings Peek(string folder, out string? problem)
    {
        problem = null;
        try
        {
            var bytes = ReadAll(PathIn(folder));
            return bytes is not null && Parse(bytes, PathIn(folder), out problem, quiet: true) is { } read ? read.Settings : PlayerSettings.Defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return PlayerSettings.Defaults;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return PlayerSettings.Defaults;
        }
    }

    static byte[]? ReadAll(string path)
    {
        using var stream = DataFile.OpenRead(path);
        if (stream is null) return null;
        if (stream.Length > MaxBytes) throw new IOException($"it is {stream.Length} bytes long, more than the {MaxBytes} a settings file may have");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    static Contents? Parse(byte[] bytes, string path, out string? problem, bool quiet = false)
    {
        void Warn(string line)
        {
            if (!quiet) Debug.LogWarning(line);
        }
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        problem = root.ValueKind != JsonValueKind.Object ? "it holds no JSON object"
            : !root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number ? "it has no format version"
            : !version.TryGetInt32(out int v) || v != FormatVersion ? $"it is in format version {version.GetRawText()}, which this game does not know"
            : null;
        if (problem is not null) return null;
        var settings = PlayerSettings.Defaults;
        var others = new List<KeyValuePair<string, JsonElement>>();
        var groups = SettingsCatalogue.Groups.ToHashSet(StringComparer.Ordinal);
        foreach (var group in root.EnumerateObject())
        {
            if (group.Name == "version") continue;
            if (!groups.Contains(group.Name))
            {
                others.Add(new(group.Name, group.Value.Clone()));
                continue;
            }
            if (group.Value.ValueKind != JsonValueKind.Object)
            {
                Warn($"settings: \"{group.Name}\" in {path} is not a group of settings; its settings go on with their defaults");
                continue;
            }
            foreach (var member in group.Value.EnumerateObject())
            {
                var name = group.Name + "." + member.Name;
                var entry = SettingsCatalogue.All.FirstOrDefault(e => e.Name == name);
                if (entry is null)
                {
                    Warn($"settings: {path} has {name}, which this game does not know; it is left out");
                    continue;
                }
                if (entry.FromJson(member.Value, settings) is { } taken) settings = taken;
                else Warn($"settings: {name} in {path} is {Short(member.Value.GetRawText())}, not {entry.Expected}; it goes on with {entry.Show(settings)}");
            }
        }
        return new Contents(settings, others);
    }

    static string Short(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    static void SetAside(string path, string reason)
    {
        try
        {
            var aside = DataFile.MoveAside(path);
            Debug.LogError($"settings: {path} is unusable because {reason}; moved it to {aside} and going on with the default settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"settings: {path} is unusable because {reason}, and it could not be moved aside ({e.Message}); going on with the default settings");
        }
    }

    /// <summary>Writes the settings whole (beside, flushed, renamed over the old file).</summary>
    /// <exception cref="IOException">It could not be written; the old file is as it was.</exception>
    public static void Save(string folder, Contents contents)
    {
        Directory.CreateDirectory(folder);
        DataFile.Replace(PathIn(folder), "settings", stream =>
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                Write(writer, contents, withVersion: true);
            stream.Write("\n"u8);
        });
    }

    /// <summary>The settings as JSON, group by group (what <c>ragdollcrash settings</c> prints).</summary>
    public static string ToJson(Contents contents)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            Write(writer, contents, withVersion: false);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static void Write(Utf8JsonWriter w, Contents contents, bool withVersion)
    {
        w.WriteStartObject();
        if (withVersion) w.WriteNumber("version", FormatVersion);
        var element = JsonSerializer.SerializeToElement(contents.Settings, PlayerSettingsJsonContext.Default.PlayerSettings);
        foreach (var group in element.EnumerateObject()) group.WriteTo(w);
        foreach (var (name, value) in contents.Others)
        {
            w.WritePropertyName(name);
            value.WriteTo(w);
        }
        w.WriteEndObject();
    }
}
