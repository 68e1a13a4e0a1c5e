/*
 * Holds the network list and the fallback country, and checks both by adding messages to the
 * caller's list instead of throwing, so one pass reports every problem found.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Values;

/// <summary>How a caller's address becomes a country: the first listed network that holds it, else the default.</summary>
public sealed record CountryRules
{
    [JsonPropertyName("default")] public string Default { get; init; } = "US";
    [JsonPropertyName("networks")] public List<CountryNetwork> Networks { get; init; } = new();

    internal void Check(List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(Default)) problems.Add("country.default: must not be empty");
        // Indexes count from zero in the messages: a bad network in the second entry is reported
        // as country.networks[1].network.
        for (int i = 0; i < Networks.Count; i++)
        {
            if (!IPNetwork.TryParse(Networks[i].Network, out _))
                problems.Add($"country.networks[{i}].network: '{Networks[i].Network}' is not a network such as 203.0.113.0/24");
            if (string.IsNullOrWhiteSpace(Networks[i].Country)) problems.Add($"country.networks[{i}].country: must not be empty");
        }
    }
}
