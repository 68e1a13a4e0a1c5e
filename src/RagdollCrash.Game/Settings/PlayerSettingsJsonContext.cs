using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Settings;

[JsonSerializable(typeof(PlayerSettings))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
internal sealed partial class PlayerSettingsJsonContext : JsonSerializerContext
{
}
