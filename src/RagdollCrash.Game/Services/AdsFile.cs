using System.Text.Json;
using System.Text.Json.Serialization;
using RagdollCrash.Engine.Data;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Services;

namespace RagdollCrash.Game.Services;

/// <summary>The "ads" section as the file has it (other fields, like a note, are left alone).</summary>
internal sealed record AdsFile(AdIdsFile test, AdIdsFile production, int sponsorSeconds, float reloadSeconds);
