using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Settings;

/// <summary>The colour of a limb's damage: the red tint, or a blue that reads as clearly to a player
/// who cannot tell red from green.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<DamagePalette>))]
public enum DamagePalette
{
    [JsonStringEnumMemberName("red")] Red,
    [JsonStringEnumMemberName("blue")] Blue,
}
