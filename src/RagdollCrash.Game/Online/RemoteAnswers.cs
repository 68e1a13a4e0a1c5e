using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

// What the backend and the remote files send, as the game reads them. Members the game does not read are
// let through: the server may add to its answers before the game knows them. A member that may be broken
// on its own without spoiling the rest stays a JsonElement and is read where it is used.

/// <summary>"idadmod" of the remote configuration: two ad unit identifiers, read but not applied.</summary>
public sealed record RemoteAdUnits(string baner, string banerfull);

/// <summary>"version" of the remote configuration: the latest release and its announcement. The link is
/// checked on its own: a bad one loses the more-games button, not the announcement.</summary>
public sealed record RemoteVersion(string name, string title, string content)
{
    public JsonElement? link { get; init; }
}

/// <summary>Only the release name of "version", which the skip button keeps.</summary>
public sealed record RemoteVersionName(string name);

/// <summary>The answer of <c>POST /players</c>.</summary>
public sealed record AccountAnswer(string id, string token);

/// <summary>A board as the backend answers it. "players" and "player" are read leniently: a board with an
/// odd count or a broken own row is still shown.</summary>
public sealed record BoardAnswer(List<JsonElement> rows)
{
    public JsonElement? players { get; init; }
    public JsonElement? player { get; init; }
}

/// <summary>One row of a board; one that does not read is left out of the list.</summary>
public sealed record BoardRow(long rank, long score)
{
    public JsonElement? playerId { get; init; }
}

/// <summary>The score the game sends to a board.</summary>
public sealed record ScoreSubmission(string playerId, long score);

[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(RemoteAdUnits))]
[JsonSerializable(typeof(RemoteVersion))]
[JsonSerializable(typeof(RemoteVersionName))]
[JsonSerializable(typeof(AccountAnswer))]
[JsonSerializable(typeof(BoardAnswer))]
[JsonSerializable(typeof(BoardRow))]
[JsonSerializable(typeof(ScoreSubmission))]
[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, RespectNullableAnnotations = true)]
internal sealed partial class RemoteJsonContext : JsonSerializerContext
{
}
