using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Run;

/// <summary>The hand joints with which a seated rider holds its vehicle.</summary>
public sealed class RigidbodyContact : Component
{
    public FixedJoint2D[] fixedJoint2DARM = [];
    public float breakForceARM = float.PositiveInfinity;
}
