using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace RagdollCrash.Server.Values;

public sealed record VersionNotice
{
    /// <summary>The latest released version. The game offers an update only above its own version.</summary>
    [JsonPropertyName("name")] public string Name { get; init; } = "1.0.0";
    [JsonPropertyName("title")] public string Title { get; init; } = "NEW VERSION";
    [JsonPropertyName("content")] public string Content { get; init; } = "A new version of RagdollCrash is out, with new maps and vehicles.";

    /// <summary>Where the start screen's more-games button leads.</summary>
    [JsonPropertyName("link")] public string Link { get; init; } = "https://ragdollcrash.example/more-games";
}
