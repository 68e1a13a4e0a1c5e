using System.Text.Json.Serialization;

namespace RagdollCrash.Server.Values;

/// <summary>How many requests one caller may make in a window: <c>permits</c> per <c>windowSeconds</c>.</summary>
public sealed record RateLimit
{
    [JsonPropertyName("permits")] public int Permits { get; init; }
    [JsonPropertyName("windowSeconds")] public int WindowSeconds { get; init; }

    internal void Check(string path, List<string> problems)
    {
        if (Permits <= 0) problems.Add($"{path}.permits: must be above 0, is {Permits}");
        if (WindowSeconds <= 0) problems.Add($"{path}.windowSeconds: must be above 0, is {WindowSeconds}");
    }
}
