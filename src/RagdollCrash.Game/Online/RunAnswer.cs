using System.Text.Json;

namespace RagdollCrash.Game.Online;

/// <summary>The backend's word on a run: <c>POST /runs</c> answers its id, <c>GET /runs/{id}</c> its
/// status ("pending", "verified" or "refused"), score, rank on its map and why it was refused.</summary>
public sealed record RunAnswer(string Status, long? Score, long? Rank, string? Reason)
{
    /// <summary>The run's id in the answer of <c>POST /runs</c>; null when it is not there.</summary>
    public static string? IdOf(string? text) =>
        Parse(text, root => root.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String && PlayerAccount.IsId(id.GetString()) ? id.GetString() : null);

    /// <summary>The answer of <c>GET /runs/{id}</c>; null when it does not read as one.</summary>
    public static RunAnswer? Read(string? text) =>
        Parse(text, root => root.TryGetProperty("status", out var status) && status.ValueKind == JsonValueKind.String
            ? new RunAnswer(status.GetString()!, Number(root, "score"), Number(root, "rank"),
                root.TryGetProperty("reason", out var why) && why.ValueKind == JsonValueKind.String ? why.GetString() : null)
            : null);

    static long? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var n) && n.ValueKind == JsonValueKind.Number && n.TryGetInt64(out long v) ? v : null;

    static T? Parse<T>(string? text, Func<JsonElement, T?> read) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? read(doc.RootElement) : null;
        }
        catch (JsonException) { return null; }
    }
}
