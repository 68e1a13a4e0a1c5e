using System.Text.Json;
using System.Text.Json.Serialization;
using RagdollCrash.Engine.Data;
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

    static T Section<T>(JsonElement root, string name, string file, Func<JsonElement, string, string, T> read, T defaults, List<string> errors)
    {
        try
        {
            return read(root.TryGetProperty(name, out var e) ? e : default, file, name);
        }
        catch (DataFormatException f)
        {
            errors.Add(f.Message);
            return defaults;
        }
    }

    static AdsSection ReadAds(JsonElement element, string file, string path)
    {
        var ads = DataReader.ReadElement(element, file, path, SettingsJsonContext.Default.AdsFile);
        if (ads.sponsorSeconds is < 1 or > 60) throw DataReader.Fail(file, path + ".sponsorSeconds", "must be a whole number from 1 to 60");
        if (!(ads.reloadSeconds >= 0f && ads.reloadSeconds <= 60f)) throw DataReader.Fail(file, path + ".reloadSeconds", "must be a number from 0 to 60");
        return new AdsSection(new AdIdentifiers(ads.test.appId, ads.test.rewardedVideoUnit), new AdIdentifiers(ads.production.appId, ads.production.rewardedVideoUnit), ads.sponsorSeconds, ads.reloadSeconds);
    }

    static OnlineSection ReadOnline(JsonElement element, string file, string path)
    {
        var o = DataReader.ReadElement(element, file, path, SettingsJsonContext.Default.OnlineFile);
        string server = o.server;
        if (server.Length > 0 && !Engine.Web.HttpWebTransport.IsWebAddress(server)) throw DataReader.Fail(file, path + ".server", "must be empty (offline) or an absolute http or https address");
        string Route(string name, string v)
        {
            if (!v.StartsWith('/') || v.StartsWith("//", StringComparison.Ordinal) || v.Any(char.IsWhiteSpace)) throw DataReader.Fail(file, path + "." + name, "must be a path starting with '/'");
            return v;
        }
        string Link(string name, string v)
        {
            if (!Engine.Web.HttpWebTransport.IsWebAddress(v)) throw DataReader.Fail(file, path + "." + name, "must be an absolute http or https address");
            return v;
        }
        int Whole(string name, int v, int min, int max)
        {
            if (v < min || v > max) throw DataReader.Fail(file, path + "." + name, $"must be a whole number from {min} to {max}");
            return v;
        }
        var section = new OnlineSection(
            server,
            Route("probe", o.probe), Route("config", o.config), Route("settings", o.settings), Route("country", o.country),
            Route("players", o.players), Route("leaderboards", o.leaderboards), Route("events", o.events),
            o.leaderboard,
            Link("storePage", o.storePage), Link("appInvite", o.appInvite),
            Whole("top", o.top, 1, 100),
            Whole("eventBatch", o.eventBatch, 1, 100));
        if (!OnlineSection.IsBoardName(section.Leaderboard)) throw DataReader.Fail(file, path + ".leaderboard", "must be 1 to 32 letters, digits, '_' or '-'");
        return section with { Server = server.TrimEnd('/') };
    }
}
