using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Level;

[JsonSerializable(typeof(MapData))]
// A misspelt field would otherwise be dropped without a word and its default played instead.
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowOutOfOrderMetadataProperties = true,
    RespectRequiredConstructorParameters = true, RespectNullableAnnotations = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
internal sealed partial class MapJsonContext : JsonSerializerContext
{
}
