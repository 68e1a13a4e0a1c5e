using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Values;

public sealed record BoardRules
{
    /// <summary>The highest score the board accepts, as it stands.</summary>
    [JsonPropertyName("ceiling"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public long? Ceiling { get; init; }

    /// <summary>The highest score a map may add: the board accepts this times the number of maps the game ships.</summary>
    [JsonPropertyName("perMap"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public long? PerMap { get; init; }

    /// <summary>The highest score the board accepts; anything above is refused as implausible.</summary>
    [JsonIgnore] public long Limit => Ceiling ?? checked((PerMap ?? 0) * MapCatalogue.Count);
}
