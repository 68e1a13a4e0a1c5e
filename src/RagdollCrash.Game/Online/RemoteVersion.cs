using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

/// <summary>"version" of the remote configuration: the latest release and its announcement. The link is
/// checked on its own: a bad one loses the more-games button, not the announcement.</summary>
public sealed record RemoteVersion(string name, string title, string content)
{
    public JsonElement? link { get; init; }
}
