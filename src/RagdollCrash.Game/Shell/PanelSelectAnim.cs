using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>Plays its panel's entrance every time the panel is switched on.</summary>
public sealed class PanelSelectAnim : Component
{
    public PanelAnimator anim = null!;

    protected override void Awake() => anim.Shown += disableAnim;

    protected override void OnEnable() => show();

    public void show()
    {
        anim.enabled = true;
        // Our animator holds its last pose, so the entrance starts from closed each time.
        anim.ResetToStart();
        anim.SetTrigger("show");
    }

    public void disableAnim()
    {
        anim.enabled = false;
        StartManager.Instance?.statusCoin(true);
    }
}
