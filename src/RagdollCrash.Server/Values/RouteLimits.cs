using System.Text.Json.Serialization;

namespace RagdollCrash.Server.Values;

/// <summary>The limits of one route: per client address, and per bearer token where the request carries
/// one. A member left out of the file takes the route's shipped limit.</summary>
public sealed record RouteLimits
{
    [JsonPropertyName("perAddress"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public RateLimit? PerAddress { get; init; }
    [JsonPropertyName("perToken"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public RateLimit? PerToken { get; init; }

    /// <summary>These limits, with the shipped ones where a member is left out.</summary>
    public RouteLimits Or(RouteLimits shipped) => new() { PerAddress = PerAddress ?? shipped.PerAddress, PerToken = PerToken ?? shipped.PerToken };

    internal void Check(string path, List<string> problems)
    {
        PerAddress?.Check(path + ".perAddress", problems);
        PerToken?.Check(path + ".perToken", problems);
    }
}
