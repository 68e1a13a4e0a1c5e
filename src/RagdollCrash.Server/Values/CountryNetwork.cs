/*
 * Pairs a network, kept as unparsed text, with its country; CountryRules.Check reports entries
 * that don't parse.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Values;

public sealed record CountryNetwork
{
    [JsonPropertyName("network")] public string Network { get; init; } = "";
    [JsonPropertyName("country")] public string Country { get; init; } = "";
}
