using RagdollCrash.Game.Level;
using System.Collections;
using System.Globalization;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Scoring;

/// <summary>
/// The result panel: its title, the six result lines and the map's level-progress meter whose full
/// meter pays the map's reward on Claim. The game is frozen behind it, so it counts real time.
/// </summary>
public sealed class ScoreEndGame : Component
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;
    static readonly WaitForSecondsRealtime meterStep = new(0.0625f);

    public PanelAnimator? anim;
    public UiText[] TEXTS = [];
    public GameObject? btnGetCoin;
    public UiText txtTitle = null!;
    public GameObject? goPanelVe;
    /// <summary>
    /// Points that fill the meter, indexed by map number; RewardLevel holds the coins paid for it
    /// in the same order.
    /// </summary>
    public int[] PointLevel = [];
    public int[] RewardLevel = [];
    public int currentPoint;
    public UiButton Claim = null!;
    public UiText txtRewardPoint = null!;
    public TextTween? rewardPointTween;
    public UiText txtRewardCoin = null!;
    public UiText txtAnimCoin = null!;
    public UiImage imgCircle = null!;
    /// <summary>
    /// Progress of the two meter counts, temp1 rising and temp2 falling. They are fields, so the
    /// caller sets the start value before starting the coroutine.
    /// </summary>
    float temp1;
    float temp2;
    public GameObject AnimGetCoin = null!;
    /// <summary>
    /// Index 0 is the look of a closed Claim and index 1 of an open one, as in colorClaimText.
    /// </summary>
    public Color32[] btnClaimSprites = new Color32[2];
    public UiText txtClaim = null!;
    public Color32[] colorClaimText = new Color32[2];

    /// <summary>Points the last run added to the map's meter.</summary>
    public int LastGain { get; private set; }
    public float MeterFill => imgCircle.fillAmount;

    protected override void Start()
    {
        txtTitle.text = BadLogic.fake ? "CRASH COMPLETED!" : "DISMOUNT COMPLETED!";
        // A player's level has no level meter: it fills none of the maps'.
        goPanelVe?.SetActive(!BadLogic.fake && !PlayedLevel.Playing);
        AnimGetCoin.SetActive(false);
        // Claim opens only when a finished run fills the meter; a panel shown without one pays nothing.
        Claim.interactable = false;
    }

    public void SetScore(string[] texts)
    {
        // The labels set the count: extra strings are ignored, fewer strings than labels throw.
        for (int i = 0; i < TEXTS.Length; i++) TEXTS[i].text = texts[i];
    }

    public void SHOW()
    {
        btnGetCoin?.SetActive(AdsController.Instance?.isVideoOk() == true);
        gameObject.SetActive(true);
        if (anim is not null)
        {
            // endShow switches the animator off, so every showing switches it on again before the
            // trigger.
            anim.enabled = true;
            anim.ResetToStart();
            anim.SetTrigger("show");
        }
    }

    /// <summary>Called when the appear animation has finished.</summary>
    public void endShow()
    {
        if (anim is not null) anim.enabled = false;
        Clock.timeScale = 0f;
    }

    public void SetPointForCurrentLevel()
    {
        int m = BadLogic.nameMap;
        int target = Entry(PointLevel, m, 1);
        int reward = Entry(RewardLevel, m, 0);
        AnimGetCoin.SetActive(false);
        currentPoint = PlayerPrefs.GetInt(LevelKey(m));
        int gain = 0;
        // A player's level fills no shipped map's meter.
        bool counts = !BadLogic.trying && !PlayedLevel.Playing;
        if (ScoreManager.Instance.curScore >= 300 && counts)
            gain = Scene.Random.Next(0, 5) * (m + 1) + 110;
        LastGain = gain;
        txtRewardCoin.text = reward.ToString(inv);
        txtAnimCoin.text = "+" + reward.ToString(inv);
        // Stored points at the top of the range stay there instead of wrapping to a negative meter.
        int points = (int)Math.Min((long)currentPoint + gain, int.MaxValue);
        if (counts)
        {
            PlayerPrefs.SetInt(LevelKey(m), points);
            PlayerPrefs.Save();
        }
        bool reached = points >= target;
        txtClaim.color = colorClaimText[reached ? 1 : 0];
        Claim.color = btnClaimSprites[reached ? 1 : 0];
        Claim.interactable = reached;
        string end = reached
            ? target.ToString(inv) + "/" + target.ToString(inv)
            : points.ToString(inv) + "/" + target.ToString(inv);
        txtRewardPoint.gameObject.SetActive(true);
        if (rewardPointTween is not null)
        {
            rewardPointTween.endText = end;
            rewardPointTween.Play();
        }
        else txtRewardPoint.text = end;
        temp1 = 0f;
        imgCircle.fillAmount = 0f;
        StartCoroutine(AnimCircleUp(reached ? 1f : (float)points / target));
    }

    public void ClaimCoinReward()
    {
        // Claim's own state guards against paying twice, since it is cleared below as soon as the
        // coins are added.
        if (!Claim.interactable) return;
        int m = BadLogic.nameMap;
        Clock.timeScale = 1f;
        CoinManager.Add(Entry(RewardLevel, m, 0));
        if (Alive(GUIManager.Instance)) GUIManager.Instance.UpdateTextCoin();
        AnimGetCoin.SetActive(true);
        SoundScript.Instance?.PlayCoin();
        Claim.interactable = false;
        // A surplus is dropped, not carried over: 1050 points of 1000 also restart at 0.
        PlayerPrefs.SetInt(LevelKey(m), 0);
        PlayerPrefs.Save();
        // A count still running from the panel's opening must not write its end over the new text.
        rewardPointTween?.StopAllCoroutines();
        txtRewardPoint.text = "0/" + Entry(PointLevel, m, 1).ToString(inv);
        temp2 = 1f;
        StartCoroutine(AnimCircleDown());
    }

    /// <summary>
    /// Each step adds 1/32 after 0.0625 real seconds, so a full meter takes 32 steps, about 2
    /// seconds, and 0.25 takes 8. Min stops the last step exactly on the value.
    /// </summary>
    public IEnumerator AnimCircleUp(float value)
    {
        while (true)
        {
            yield return meterStep;
            if (temp1 < value)
            {
                temp1 = MathF.Min(value, temp1 + 0.03125f);
                imgCircle.fillAmount = temp1;
                if (temp1 < value) continue;
            }
            imgCircle.fillAmount = temp1;
            temp1 = 0f;
            yield break;
        }
    }

    public IEnumerator AnimCircleDown()
    {
        while (true)
        {
            yield return meterStep;
            if (temp2 > 0f)
            {
                temp2 = MathF.Max(0f, temp2 - 0.03125f);
                imgCircle.fillAmount = temp2;
                if (temp2 > 0f) continue;
            }
            imgCircle.fillAmount = temp2;
            // ClaimCoinReward let time run for the count; the panel is still up, so the game
            // freezes again.
            Clock.timeScale = 0f;
            AnimGetCoin.SetActive(false);
            yield break;
        }
    }

    static string LevelKey(int map) => PrefKeys.Level(map);

    static int Entry(int[] values, int index, int fallback) =>
        index >= 0 && index < values.Length ? values[index] : fallback;
}
