using RagdollCrash.Engine.Animation;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Game.Scoring;

/// <summary>
/// The mission banner: its texts and colours, and its animator's "show", "hide" and "showend".
/// Sits on the banner object, which its hide animation switches off; <see cref="MissionControl"/>
/// lives on an object that stays on.
/// </summary>
public sealed class MissionManager : Component
{
    public Animator animator = null!;
    public UiText txtCoinCompleted = null!;
    public UiText txtInfoMission = null!;
    public UiText txtStatic = null!;
    public Color32 colorCompleted = new(120, 230, 90);

    protected override void Awake()
    {
        animator.On(nameof(eventAimHide), eventAimHide);
        animator.On(nameof(_disableAnim), _disableAnim);
        animator.On(nameof(disableAnim), disableAnim);
        TickNormal();
    }

    public void TickNormal()
    {
        txtStatic.color = Color32.White;
        txtInfoMission.color = Color32.White;
    }

    public void TickCompleted()
    {
        txtStatic.color = colorCompleted;
        txtInfoMission.color = colorCompleted;
    }

    public void setInfoMission(string cointake, string info, string txtstatic)
    {
        txtCoinCompleted.text = cointake;
        txtInfoMission.text = info;
        txtStatic.text = txtstatic;
    }

    public void ShowMission()
    {
        gameObject.SetActive(true);
        animator.enabled = true;
        animator.SetTrigger("show");
    }

    public void HideMission()
    {
        animator.enabled = true;
        animator.SetTrigger("hide");
    }

    public void showMissionOnEndGame()
    {
        gameObject.SetActive(true);
        animator.enabled = true;
        animator.SetTrigger("showend");
    }

    /// <summary>Animation event at the end of "hide".</summary>
    public void eventAimHide() => gameObject.SetActive(false);

    /// <summary>Animation event at the end of "showend".</summary>
    public void _disableAnim() => animator.enabled = false;

    public void disableAnim() => Debug.Log("wtf?");
}
