using System.Text.Json;

namespace RagdollCrash.Game.Online;

/// <summary>One of the player's own runs as <c>GET /players/me/runs</c> lists it; <see cref="Season"/> is
/// that of the rules it was played under (null while pending).</summary>
public sealed record OwnRun(string Status, int? Map, long? Score, long? Rank, string? Reason, string? Season)
{
    public const string Route = "/players/me/runs";

    /// <summary>The runs of the answer and the current season; runs that do not read are left out
    /// (counted in <paramref name="skipped"/>). Null when the answer is no list of runs.</summary>
    public static (List<OwnRun> Runs, string? Season)? Read(string? text, out int skipped)
    {
        skipped = 0;
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("runs", out var runs) || runs.ValueKind != JsonValueKind.Array) return null;
            var list = new List<OwnRun>();
            foreach (var run in runs.EnumerateArray())
            {
                if (run.ValueKind != JsonValueKind.Object || Text(run, "status") is not { } status)
                {
                    skipped++;
                    continue;
                }
                list.Add(new OwnRun(status, (int?)Number(run, "map"), Number(run, "score"), Number(run, "rank"), Text(run, "reason"), Text(run, "season")));
            }
            return (list, Text(root, "season"));
        }
        catch (JsonException) { return null; }
    }

    static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    static long? Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : null;
}
