using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

/// <summary>One row of a board; one that does not read is left out of the list.</summary>
public sealed record BoardRow(long rank, long score)
{
    public JsonElement? playerId { get; init; }
}
