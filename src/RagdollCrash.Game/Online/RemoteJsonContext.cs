using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(RemoteAdUnits))]
[JsonSerializable(typeof(RemoteVersion))]
[JsonSerializable(typeof(RemoteVersionName))]
[JsonSerializable(typeof(AccountAnswer))]
[JsonSerializable(typeof(BoardAnswer))]
[JsonSerializable(typeof(BoardRow))]
[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, RespectNullableAnnotations = true)]
internal sealed partial class RemoteJsonContext : JsonSerializerContext
{
}
