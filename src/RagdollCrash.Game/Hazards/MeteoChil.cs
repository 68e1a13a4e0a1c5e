using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Hazards;

/// <summary>A meteor: at its first contact with anything its blast goes off where it is and the meteor
/// is gone (a copy that has blown up never drops again).</summary>
public sealed class MeteoChil : Component
{
    public EffectTNT tnt = null!;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (gameObject.IsDestroyed) return;
        var blast = tnt.gameObject;
        blast.SetParent(null);
        blast.rotation = 0f;
        tnt.Play();
        Scene.Destroy(gameObject);
    }
}
