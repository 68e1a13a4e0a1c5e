using RagdollCrash.Engine.Data;
using static RagdollCrash.Engine.Data.DataChecks;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Rider;

namespace RagdollCrash.Game.Level;

/// <summary>A map file that cannot be used: the message names the file and the field.</summary>
public sealed class MapFormatException(string message) : DataFormatException(message);
