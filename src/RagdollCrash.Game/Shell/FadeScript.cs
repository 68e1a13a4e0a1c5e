using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>The full-screen fade to black before a map loads (and back).</summary>
public sealed class FadeScript : Component
{
    public PanelAnimator anim = null!;

    protected override void Awake() => anim.Shown += DisableAnim;

    public void showFade() => Play("show");

    public void hideFade() => Play("hide");

    void Play(string trigger)
    {
        gameObject.SetActive(true);
        anim.enabled = true;
        anim.SetTrigger(trigger);
    }

    public void DisableAnim() => anim.enabled = false;
}
