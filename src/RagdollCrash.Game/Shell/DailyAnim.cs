using System.Collections;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Shell;

/// <summary>The daily panel's entrance and exit. A panel whose entrance has not finished in time is
/// withdrawn, so that a stuck animation cannot leave the menu frozen behind it.</summary>
public sealed class DailyAnim : Component
{
    static readonly WaitForSecondsRealtime showLimit = new(1.2f);

    public PanelAnimator anim = null!;
    bool ishow;

    protected override void Awake()
    {
        anim.Shown += disableAnim;
        anim.Hidden += HideGO;
    }

    public void showDaily()
    {
        anim.ResetToStart();
        anim.enabled = true;
        anim.SetTrigger("show");
        ishow = false;
        StopAllCoroutines();
        StartCoroutine(WithdrawIfStuck());
    }

    IEnumerator WithdrawIfStuck()
    {
        yield return showLimit;
        if (ishow) yield break;
        BadLogic.pause = false;
        StartManager.Instance?.statusCoin(false);
        gameObject.SetActive(false);
    }

    public void disableAnim() => ishow = true;

    public void hideDaily()
    {
        anim.enabled = true;
        anim.SetTrigger("hide");
    }

    public void HideGO() => gameObject.SetActive(false);
}
