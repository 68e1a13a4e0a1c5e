/*
 * Multisampling choices; the JSON name is given because 4x cannot be an identifier.
 */
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Settings;

[JsonConverter(typeof(JsonStringEnumConverter<Multisampling>))]
public enum Multisampling
{
    [JsonStringEnumMemberName("off")] Off,
    [JsonStringEnumMemberName("4x")] X4,
}
