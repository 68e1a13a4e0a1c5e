using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Rider;

[JsonSerializable(typeof(RiderDefinition))]
[JsonSerializable(typeof(PoseDefinition))]
// A misspelt field would otherwise be dropped without a word and its default played instead.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    RespectNullableAnnotations = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, Converters = [typeof(JointRangeConverter)])]
internal sealed partial class RiderJsonContext : JsonSerializerContext
{
}
