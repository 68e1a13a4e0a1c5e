using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

/// <summary>A board as the backend answers it. "players" and "player" are read leniently: a board with an
/// odd count or a broken own row is still shown.</summary>
public sealed record BoardAnswer(List<JsonElement> rows)
{
    public JsonElement? players { get; init; }
    public JsonElement? player { get; init; }
    /// <summary>The season of the rules the board's runs were played under.</summary>
    public JsonElement? season { get; init; }
}
