using RagdollCrash.Engine.Data;
using static RagdollCrash.Engine.Data.DataChecks;

namespace RagdollCrash.Game.Rider;

/// <summary>The figure and its poses as the game ships them: the start poses on foot in button order,
/// and the seat poses the vehicle files name.</summary>
public sealed record RiderContent(RiderDefinition Figure, PoseDefinition[] Poses, PoseDefinition[] Seats);
