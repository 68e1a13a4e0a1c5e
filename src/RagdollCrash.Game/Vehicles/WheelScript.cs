using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Vehicles;

/// <summary>One breakable part: notices that its joint has gone, frees the part and marks it broken.</summary>
public sealed class WheelScript : Component
{
    public bool isWheel;
    public WheelJoint2D? wheelJoint2D;
    public FixedJoint2D? fixedJoint2D;
    bool breaked;

    public bool checkVehibreak() => breaked;

    protected override void Update()
    {
        if (breaked) return;
        if (isWheel ? Alive(wheelJoint2D) : Alive(fixedJoint2D)) return;
        breaked = true;
        BreakEffects();
        // It flies on its own now, where it was.
        gameObject.SetParent(null);
    }

    void BreakEffects()
    {
        if (SoundScript.Instance is not { } sound) return;
        sound._playClipBreakVehicle();
        GearEffectMan.Instance?.play(gameObject.position);
    }
}
