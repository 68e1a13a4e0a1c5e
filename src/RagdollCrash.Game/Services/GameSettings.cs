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

    GameSettings(AdsSection ads, IReadOnlyList<string> errors)
    {
        Ads = ads;
        Errors = errors;
    }

    public AdsSection Ads { get; }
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
            return Report(new GameSettings(ads, errors));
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
}

/// <summary>The "ads" section as the file has it (other fields, like a note, are left alone).</summary>
internal sealed record AdsFile(AdIdsFile test, AdIdsFile production, int sponsorSeconds, float reloadSeconds);

internal sealed record AdIdsFile(string appId, string rewardedVideoUnit);

[JsonSerializable(typeof(AdsFile))]
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, RespectRequiredConstructorParameters = true, RespectNullableAnnotations = true)]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
}
