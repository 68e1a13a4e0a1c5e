using RagdollCrash.Engine.Data;
using static RagdollCrash.Engine.Data.DataChecks;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Screens;

namespace RagdollCrash.Game.Vehicles;

/// <summary>A vehicle file that cannot be used: the message names the file and the field.</summary>
public sealed class VehicleFormatException(string message) : DataFormatException(message);
