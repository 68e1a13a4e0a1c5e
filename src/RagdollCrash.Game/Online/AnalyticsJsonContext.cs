using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Online;

[JsonSerializable(typeof(AnalyticsLog.EventLine))]
internal sealed partial class AnalyticsJsonContext : JsonSerializerContext
{
}
