using System.Text.Json;
using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Desktop.Cli;

/// <summary>
/// What a player sets once for every launch, in <c>config.json</c> in the user's configuration folder
/// (<c>$XDG_CONFIG_HOME/ragdollcrash</c>, else <c>~/.config/ragdollcrash</c>; <c>%APPDATA%\ragdollcrash</c>
/// on Windows, <c>~/Library/Application Support/ragdollcrash</c> on macOS): the data folder, the backend's
/// address, the window's size and the verbose log. The command line's options go over it. A value that
/// cannot be used is left out with a line saying why; a file that is not a JSON object is left out whole.
/// </summary>
internal sealed record UserConfig(string? DataDir, string? Server, (int W, int H)? Size, bool Verbose, string? FilePath, IReadOnlyList<string> Problems)
{
    public const string FileName = "config.json";

    public static UserConfig None { get; } = new(null, null, null, false, null, []);

    /// <summary>The platform's folder for the user's configuration of this game.</summary>
    public static string Folder()
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "ragdollcrash");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "ragdollcrash");
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        return Path.Combine(!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".config"), "ragdollcrash");
    }

    /// <summary>Reads the user's file; none there is no configuration. Never throws.</summary>
    public static UserConfig Load() => Load(Path.Combine(Folder(), FileName));

    public static UserConfig Load(string path)
    {
        var problems = new List<string>();
        byte[] bytes;
        try
        {
            using var stream = DataFile.OpenRead(path);
            if (stream is null) return None;
            if (stream.Length > 64 * 1024) return None with { FilePath = path, Problems = [$"config: {path} is longer than 64 KB; it is left out"] };
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            bytes = copy.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return None with { FilePath = path, Problems = [$"config: {path} cannot be read ({e.Message}); it is left out"] };
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { return None with { FilePath = path, Problems = [$"config: {path} is not valid JSON ({e.Message}); it is left out"] }; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return None with { FilePath = path, Problems = [$"config: {path} holds no JSON object; it is left out"] };
            string? dataDir = null, server = null;
            (int, int)? size = null;
            bool verbose = false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? Text() => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                void Refuse(string why) => problems.Add($"config: {p.Name} in {path} {why}; it is left out");
                switch (p.Name)
                {
                    case "dataDir" when Text() is { } d && !string.IsNullOrWhiteSpace(d): dataDir = d; break;
                    case "dataDir": Refuse("must be a folder's name"); break;
                    case "server" when Text() is { } s && Engine.Web.HttpWebTransport.IsWebAddress(s): server = s; break;
                    case "server": Refuse("must be an absolute http or https address"); break;
                    case "size" when App.ParseSize(Text()) is { } wh: size = wh; break;
                    case "size": Refuse("must be WIDTHxHEIGHT, like \"1280x720\""); break;
                    case "verbose" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False: verbose = p.Value.GetBoolean(); break;
                    case "verbose": Refuse("must be true or false"); break;
                    default: problems.Add($"config: {path} has \"{p.Name}\", which this game does not know (it takes dataDir, server, size and verbose); it is left out"); break;
                }
            }
            return new UserConfig(dataDir, server, size, verbose, path, problems);
        }
    }

    /// <summary>Says what was wrong with the file, on the error stream and in the log.</summary>
    public void Report(TextWriter stderr)
    {
        foreach (var line in Problems)
        {
            stderr.WriteLine($"ragdollcrash: {line}");
            Engine.Logging.Debug.LogWarning(line);
        }
    }
}
