using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

/// <summary>One row of a board; one that does not read is left out of the list. A map's board names
/// the run that set the row (<c>runId</c>), which can be watched.</summary>
public sealed record BoardRow(long rank, long score)
{
    public JsonElement? playerId { get; init; }
    public JsonElement? runId { get; init; }
}
