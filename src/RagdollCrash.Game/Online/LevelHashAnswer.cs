using System.Text.Json;

namespace RagdollCrash.Game.Online;

/// <summary>What the backend answers to a level published (its hash) or to a rating, or its refusal.</summary>
public sealed record LevelHashAnswer
{
    public string? hash { get; init; }
    public string? error { get; init; }
    public JsonElement? bestRun { get; init; }
    public double? rating { get; init; }
}
