using System.Text.Json;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Services;

namespace RagdollCrash.Game.Services;

/// <summary>
/// The game's settings file (<c>content/settings.json</c>, shipped inside the game): outside
/// identifiers and tuning of the services. Each section is read and checked on its own; a section that
/// is missing or wrong gets its built-in defaults and a log line naming the file and the field, so a
/// broken file never stops the game. Sections this code does not know are left alone.
/// </summary>
public sealed class GameSettings
{
    public const string File = "content/settings.json";

    GameSettings(AdsSection ads, IReadOnlyList<string> errors, OnlineSection? online = null)
    {
        Ads = ads;
        Errors = errors;
        Online = online ?? OnlineSection.Defaults;
    }

    public AdsSection Ads { get; }
    /// <summary>The backend's address and routes, and the links the game opens.</summary>
    public OnlineSection Online { get; }
    /// <summary>What was wrong with the file, one line per fault (empty when it was fine).</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Every section at its built-in defaults (no identifiers: no ads).</summary>
    public static GameSettings Defaults { get; } = new(AdsSection.Defaults, []);

    /// <summary>The rewarded-video section: identifier sets and the sponsor screen's timings.</summary>
    public sealed record AdsSection(AdIdentifiers Test, AdIdentifiers Production, int SponsorSeconds, float ReloadSeconds)
    {
        public static readonly AdsSection Defaults = new(AdIdentifiers.None, AdIdentifiers.None, 5, 1f);
    }

    /// <summary>Reads the settings file shipped inside the game.</summary>
    public static GameSettings LoadEmbedded()
    {
        using var s = typeof(GameSettings).Assembly.GetManifestResourceStream(File);
        if (s is null) return Fallback([$"{File}: not found inside the game"]);
        using var r = new StreamReader(s);
        return Parse(r.ReadToEnd(), File);
    }

    /// <summary>Parses and checks a settings text; never throws.</summary>
    public static GameSettings Parse(string json, string file = File)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return Fallback([$"{file}: not valid JSON ({e.Message})"]);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Fallback([$"{file}: the top level must be an object"]);
            var errors = new List<string>();
            var ads = Section(doc.RootElement, "ads", file, ReadAds, AdsSection.Defaults, errors);
            // A file without the section is a game that plays offline, not a fault.
            var online = doc.RootElement.TryGetProperty("online", out _)
                ? Section(doc.RootElement, "online", file, ReadOnline, OnlineSection.Defaults, errors)
                : OnlineSection.Defaults;
            return Report(new GameSettings(ads, errors, online));
        }
    }

    static GameSettings Fallback(string[] errors) => Report(new GameSettings(AdsSection.Defaults, errors));

    static GameSettings Report(GameSettings settings)
    {
        foreach (var e in settings.Errors) Debug.LogError(e + "; using the built-in defaults there");
        return settings;
    }

    static T Section<T>(JsonElement root, string name, string file, Func<Reader, T> read, T defaults, List<string> errors)
    {
        try
        {
            return read(new Reader(file, name, root.TryGetProperty(name, out var e) ? e : default));
        }
        catch (SettingsFault f)
        {
            errors.Add(f.Message);
            return defaults;
        }
    }

    static AdsSection ReadAds(Reader ads)
    {
        ads.RequireObject();
        return new AdsSection(
            ReadIds(ads.Child("test")),
            ReadIds(ads.Child("production")),
            ads.Int("sponsorSeconds", 1, 60),
            ads.Number("reloadSeconds", 0f, 60f));
    }

    static OnlineSection ReadOnline(Reader online)
    {
        online.RequireObject();
        var d = OnlineSection.Defaults;
        string server = online.String("server");
        if (server.Length > 0 && !Engine.Web.HttpWebTransport.IsWebAddress(server)) online.Refuse("server", "must be empty (offline) or an absolute http or https address");
        var section = new OnlineSection(
            server,
            online.Route("probe"), online.Route("config"), online.Route("settings"), online.Route("country"),
            online.Route("players"), online.Route("leaderboards"), online.Route("events"),
            online.String("leaderboard"),
            online.Link("storePage"), online.Link("appInvite"),
            online.Int("top", 1, 100),
            online.Int("eventBatch", 1, 100));
        if (!OnlineSection.IsBoardName(section.Leaderboard)) online.Refuse("leaderboard", "must be 1 to 32 letters, digits, '_' or '-'");
        return section with { Server = server.TrimEnd('/') };
    }

    static AdIdentifiers ReadIds(Reader ids)
    {
        ids.RequireObject();
        return new AdIdentifiers(ids.String("appId"), ids.String("rewardedVideoUnit"));
    }

    sealed class SettingsFault(string message) : Exception(message);

    /// <summary>One object of the file and its path, for messages like "file: ads.test.appId: ...".</summary>
    readonly struct Reader(string file, string path, JsonElement element)
    {
        public void RequireObject()
        {
            if (element.ValueKind == JsonValueKind.Undefined) throw Fault(path, "missing");
            if (element.ValueKind != JsonValueKind.Object) throw Fault(path, "must be an object");
        }

        public Reader Child(string name) => new(file, path + "." + name, Get(name));

        public string String(string name)
        {
            var v = Get(name);
            if (v.ValueKind == JsonValueKind.Undefined) throw Fault(path + "." + name, "missing");
            if (v.ValueKind != JsonValueKind.String) throw Fault(path + "." + name, "must be a text");
            return v.GetString()!;
        }

        public int Int(string name, int min, int max)
        {
            var v = Get(name);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < min || n > max)
                throw Fault(path + "." + name, v.ValueKind == JsonValueKind.Undefined ? "missing" : $"must be a whole number from {min} to {max}");
            return n;
        }

        public float Number(string name, float min, float max)
        {
            var v = Get(name);
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !(d >= min && d <= max))
                throw Fault(path + "." + name, v.ValueKind == JsonValueKind.Undefined ? "missing" : FormattableString.Invariant($"must be a number from {min} to {max}"));
            return (float)d;
        }

        /// <summary>A route of the backend: a path starting with '/'.</summary>
        public string Route(string name)
        {
            string v = String(name);
            if (!v.StartsWith('/') || v.StartsWith("//", StringComparison.Ordinal) || v.Any(char.IsWhiteSpace)) throw Fault(path + "." + name, "must be a path starting with '/'");
            return v;
        }

        /// <summary>A web address the game opens: absolute http or https only.</summary>
        public string Link(string name)
        {
            string v = String(name);
            if (!Engine.Web.HttpWebTransport.IsWebAddress(v)) throw Fault(path + "." + name, "must be an absolute http or https address");
            return v;
        }

        public void Refuse(string name, string why) => throw Fault(path + "." + name, why);

        JsonElement Get(string name) => element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var v) ? v : default;

        SettingsFault Fault(string field, string why) => new($"{file}: {field}: {why}");
    }
}
