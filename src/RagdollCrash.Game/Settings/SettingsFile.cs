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

    /// <summary>What the file held: the settings and, as they were, the groups this game does not know;
    /// and the file's bytes when some of its values could not be taken, to be kept beside it
    /// (<c>settings.json.kept-…</c>) before a save replaces it, so that nothing the player had is lost.</summary>
    public sealed record Contents(PlayerSettings Settings, IReadOnlyList<KeyValuePair<string, JsonElement>> Others, byte[]? KeepBeforeSave = null)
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
        bool dropped = false;
        void Warn(string line)
        {
            dropped = true;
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
        return new Contents(settings, others, dropped ? bytes : null);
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

    /// <summary>Writes the settings whole (beside, flushed, renamed over the old file), after keeping the
    /// old file's bytes when they are to be kept; returns the contents as now written.</summary>
    /// <exception cref="IOException">It could not be written; the old file is as it was.</exception>
    public static Contents Save(string folder, Contents contents)
    {
        Directory.CreateDirectory(folder);
        if (contents.KeepBeforeSave is { } original) Keep(PathIn(folder), original);
        DataFile.Replace(PathIn(folder), "settings", stream =>
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                Write(writer, contents, withVersion: true);
            stream.Write("\n"u8);
        });
        return contents with { KeepBeforeSave = null };
    }

    static void Keep(string path, byte[] original)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var aside = path + ".kept-" + stamp + (n > 1 ? "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
            try
            {
                using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(original);
                    stream.Flush(flushToDisk: true);
                }
                Debug.LogInformation($"settings: kept {path} as it was in {aside}, before replacing it");
                return;
            }
            catch (IOException) when (File.Exists(aside) && n < 100)
            {
            }
        }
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
