using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

// What the backend and the remote files send, as the game reads them. Members the game does not read are
// let through: the server may add to its answers before the game knows them. A member that may be broken
// on its own without spoiling the rest stays a JsonElement and is read where it is used.

/// <summary>"idadmod" of the remote configuration: two ad unit identifiers, read but not applied.</summary>
public sealed record RemoteAdUnits(string baner, string banerfull);
