/*
 * Checks the values when server.json is loaded: ServedValues.Problems passes its list to Check,
 * which adds a line per faulty value, and a single line makes ServedValuesFile serve the defaults
 * instead.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Values;

/// <summary>The remote configuration file the start screen downloads, member for member.</summary>
public sealed record RemoteConfig
{
    /// <summary>"0" (or the number 0) keeps the full game; anything else asks for the reduced mode.</summary>
    [JsonPropertyName("fake")] public JsonElement Fake { get; init; } = JsonSerializer.SerializeToElement("0");
    [JsonPropertyName("idadmod")] public AdUnits Idadmod { get; init; } = new();
    [JsonPropertyName("version")] public VersionNotice Version { get; init; } = new();

    internal void Check(List<string> problems)
    {
        // A JsonElement takes any JSON, so true or an object deserializes without error and is
        // refused only here.
        if (Fake.ValueKind is not (JsonValueKind.String or JsonValueKind.Number))
            problems.Add($"config.fake: must be a string or a number, is {Fake.ValueKind}");
        if (!VersionText.IsMatch(Version.Name))
            problems.Add($"config.version.name: '{Version.Name}' is not a dotted version such as 1.0.5");
        if (!IsWebAddress(Version.Link))
            problems.Add($"config.version.link: '{Version.Link}' is not an absolute http or https address");
    }

    /// <summary>
    /// One to four groups of one to four digits: 1 and 1.0.5 match, 1.0.0.0.5 and 1.0-beta do not.
    /// </summary>
    static readonly Regex VersionText = new(@"^[0-9]{1,4}(\.[0-9]{1,4}){0,3}$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Absolute alone would admit ftp and file addresses, hence the scheme test.
    /// </summary>
    static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
