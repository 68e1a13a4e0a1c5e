using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Level;

/// <summary>What placing a map gives the run: its start poses and the reduced-mode pose.</summary>
public sealed record PlacedMap(MapData Map, GameObject Root, PoseType[] Poses, PoseType? FakePose);
