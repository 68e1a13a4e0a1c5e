using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

[JsonSerializable(typeof(LevelListAnswer))]
[JsonSerializable(typeof(LevelHashAnswer))]
[JsonSourceGenerationOptions(RespectRequiredConstructorParameters = true, RespectNullableAnnotations = true)]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}
