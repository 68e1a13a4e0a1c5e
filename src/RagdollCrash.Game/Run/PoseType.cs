using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Run;

/// <summary>One start pose: its launch marker and the rider template posed for it.</summary>
public sealed class PoseType
{
    public DirectionAddForce directionAddForce = null!;
    public ObjectTemplate playerPref = null!;
}
