using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Level;

/// <summary>The aiming arrow of a launch marker: drawn while the rider waits in its pose, gone once it flies.</summary>
public sealed class LaunchArrow : Component
{
    readonly List<ShapeRenderer> renderers = new(2);

    protected override void Start() => gameObject.GetComponentsInChildren(renderers);

    protected override void Update()
    {
        var rider = PlayerControlManager.Instance?.playerMovement;
        bool parked = Alive(rider) && rider!.rg2d.isKinematic;
        for (int i = 0; i < renderers.Count; i++) renderers[i].enabled = parked;
    }
}
