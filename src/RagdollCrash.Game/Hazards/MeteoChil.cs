using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Hazards;

/// <summary>A meteor: at its first contact with anything its blast goes off where it is and the meteor
/// is gone (a copy that has blown up never drops again until the next reset).</summary>
public sealed class MeteoChil : Component
{
    public EffectTNT tnt = null!;

    /// <summary>Blown up since the last reset.</summary>
    public bool Spent { get; private set; }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Spent || !gameObject.activeInHierarchy) return;
        Spent = true;
        var blast = tnt.gameObject;
        blast.SetParent(null);
        blast.position = gameObject.position;
        blast.rotation = 0f;
        tnt.Play();
        gameObject.SetActive(false);
    }

    /// <summary>Waiting again under its dropper, at rest (the reset of a run), its blast taken back even
    /// while still out: the next run starts on a quiet level.</summary>
    public void Rearm(GameObject dropper)
    {
        var go = gameObject;
        go.SetActive(false);
        go.SetParent(dropper);
        go.rotation = 0f;
        if (go.Body is { } rb)
        {
            rb.velocity = Vector2.Zero;
            rb.angularVelocity = 0f;
        }
        tnt.Stop();
        tnt.gameObject.SetParent(go);
        Spent = false;
    }
}
