using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Vehicles;

[JsonSerializable(typeof(VehicleData))]
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowOutOfOrderMetadataProperties = true)]
internal sealed partial class VehicleJsonContext : JsonSerializerContext
{
}
