using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Online;

/// <summary>Sharing and invites, and the share reward they pay once per arming.</summary>
[SceneSingleton]
public sealed class FacebookManager : Component
{
    public const int ShareReward = 50;

    public static FacebookManager? Instance => SceneRegistry.Get<FacebookManager>();

    /// <summary>The share reward is armed (kept for the launch; saved as "FB_SHARE").</summary>
    public static bool share { get => SocialState.Current.share; set => SocialState.Current.share = value; }

    /// <summary>The share offer on screen: shown exactly while the reward is armed.</summary>
    public GameObject? blockShare;

    protected override void Awake()
    {
        // Only exactly 1 is armed: a hand-edited 2 is not a second reward.
        share = PlayerPrefs.GetInt(PrefKeys.FbShare) == 1;
        blockShare?.SetActive(share);
    }

    /// <summary>Arms the share reward again (the daily-gift panel calls it when it closes).</summary>
    public void resetInvite_Share(bool value)
    {
        blockShare?.SetActive(value);
        share = value;
        if (!value) return;
        PlayerPrefs.SetInt(PrefKeys.FbShare, 1);
        PlayerPrefs.Save();
    }

    /// <summary>Pays the share reward, once per arming.</summary>
    public void AddCoinOnShare()
    {
        if (!share) return;
        CoinManager.Add(ShareReward);
        EffectAddCoin.Instance?.showCoin(ShareReward);
        share = false;
        blockShare?.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.FbShare, 0);
        PlayerPrefs.Save();
    }
}
