using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Values;

/// <summary>The remote settings: the coin campaign's keys and the blood switch, under the keys the game reads.</summary>
public sealed record RemoteSettings
{
    // Shipped with the campaign off: a fresh server pays nobody until an operator starts one.
    [JsonPropertyName("OnOffPushReward")] public bool OnOffPushReward { get; init; }
    [JsonPropertyName("pushNumber")] public int PushNumber { get; init; }
    [JsonPropertyName("Level")] public int Level { get; init; } = -1;
    [JsonPropertyName("Country")] public string Country { get; init; } = "-1";
    [JsonPropertyName("LastDayOpen")] public int LastDayOpen { get; init; } = -1;
    [JsonPropertyName("Inapp")] public int Inapp { get; init; } = -1;
    [JsonPropertyName("CoinReward")] public int CoinReward { get; init; }
    [JsonPropertyName("Blood")] public bool Blood { get; init; } = true;
}
