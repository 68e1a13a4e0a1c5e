/*
 * Takes the fields of one flat JSON object through System.Text.Json. Each attribute pins the exact
 * lower-case key, so renaming a property leaves the mapping intact, and a key the answer lacks
 * leaves its property at the empty text, not null.
 */
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

/// <summary>The country lookup's answer, member by member; only <see cref="country"/> is used.</summary>
public sealed record IpInfo
{
    [JsonPropertyName("ip")] public string ip { get; init; } = "";
    [JsonPropertyName("hostname")] public string hostname { get; init; } = "";
    [JsonPropertyName("city")] public string city { get; init; } = "";
    [JsonPropertyName("region")] public string region { get; init; } = "";
    [JsonPropertyName("country")] public string country { get; init; } = "";
    [JsonPropertyName("loc")] public string loc { get; init; } = "";
    [JsonPropertyName("org")] public string org { get; init; } = "";
    [JsonPropertyName("timezone")] public string timezone { get; init; } = "";
    [JsonPropertyName("readme")] public string readme { get; init; } = "";
}
