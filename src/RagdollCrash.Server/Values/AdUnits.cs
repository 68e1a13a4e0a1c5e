/*
 * Carries two ad unit strings under their JSON names; a key the JSON omits keeps its initializer.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Values;

public sealed record AdUnits
{
    [JsonPropertyName("baner")] public string Baner { get; init; } = "";
    [JsonPropertyName("banerfull")] public string Banerfull { get; init; } = "";
}
