/*
 * Lists the window's modes; their JSON names must match the display.mode options, which read them
 * back.
 */
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Settings;

[JsonConverter(typeof(JsonStringEnumConverter<WindowMode>))]
public enum WindowMode
{
    [JsonStringEnumMemberName("windowed")] Windowed,
    [JsonStringEnumMemberName("fullscreen")] Fullscreen,
    [JsonStringEnumMemberName("borderless")] Borderless,
}
