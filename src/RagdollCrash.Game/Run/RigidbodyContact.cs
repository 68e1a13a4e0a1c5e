using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Run;

/// <summary>The hand joints with which a seated rider holds its vehicle.</summary>
public sealed class RigidbodyContact : Component
{
    public FixedJoint2D[] fixedJoint2DARM = [];
    public float breakForceARM = float.PositiveInfinity;

    /// <summary>Opens every hand that still holds: the rider is free of its vehicle.</summary>
    public void LetGo()
    {
        foreach (var j in fixedJoint2DARM)
        {
            if (!Alive(j)) continue;
            j.connectedBody = null;
            j.enabled = false;
        }
    }
}
