using System.Text.Json.Serialization;

namespace RagdollCrash.Desktop.Cli;

/// <summary>The JSON of <c>simulate --json</c>, written by generated code: the same text as the
/// reflection-based writer, without compiling that writer for every launch (a sixth of a cold launch).</summary>
[JsonSerializable(typeof(SimulateCommand.Report))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class ReportJsonContext : JsonSerializerContext
{
}
