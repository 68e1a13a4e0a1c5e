/*
 * Works out at scene start which of the seven gift days it is, and opens the gift panel over a
 * frozen menu if that day's gift is still untaken. Start settles and saves the count with
 * DayRules, then CheckPanel runs a moment later and sets up the cards. A claim goes through the
 * card's onClickBtn, which calls back into resetAlldayly and sets currentGift; a rewarded video
 * leads to SetX2Gift instead.
 */
using System.Collections;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Shell;

/// <summary>The seven-day cycle of daily gifts and its panel over the frozen start screen.</summary>
[SceneSingleton]
public sealed class DailyManager : Component
{
    public static DailyManager? Instance => SceneRegistry.Get<DailyManager>();

    /// <summary>
    /// Both waits run on real time, so they still end while the menu is frozen.
    /// </summary>
    static readonly WaitForSecondsRealtime panelDelay = new(0.25f);
    static readonly WaitForSecondsRealtime coinTextDelay = new(1.3f);

    public GameObject winDaily = null!;
    int dayCount;
    public ButtonGetCoin_Daily[] btnGetCoin = [];
    public DailyAnim dailyAnim = null!;
    /// <summary>Coins of the gift taken in this visit, the base of the doubling.</summary>
    public int currentGift;
    public UiButton btnX2 = null!;
    /// <summary>The doubling was used before today's button was pressed.</summary>
    public bool X2FirstClick;

    /// <summary>Position 1..7 in the cycle for this visit.</summary>
    public int DayCount => dayCount;

    /// <summary>
    /// Needs at least one card: with an empty array the upper bound is -1 and Math.Clamp throws.
    /// </summary>
    ButtonGetCoin_Daily Today => btnGetCoin[Math.Clamp(dayCount - 1, 0, btnGetCoin.Length - 1)];

    protected override void Start()
    {
        dayCount = PlayerPrefs.GetInt(PrefKeys.DayCount);
        var now = Scene.Host.Now;

        DateTime anchor;
        if (StartManager.Instance?.firstTimePlayGame == true)
        {
            anchor = now.Date;
            dayCount = 1;
        }
        else
        {
            var outcome = DayRules.Decide(DayRules.Read(), PlayerPrefs.GetInt(PrefKeys.DayLate), PlayerPrefs.GetInt(PrefKeys.MonthLate), now);
            anchor = outcome.Anchor;
            // One step per new day however many were missed, so a gap does not restart the cycle:
            // 3 becomes 4, and 7 wraps to 1.
            if (outcome.NewDay) dayCount = dayCount > 6 ? 1 : dayCount + 1;
        }
        // Catches a missing or out-of-range count, such as 0 when no new day has begun.
        if (dayCount < 1 || dayCount > 7) dayCount = 1;
        PlayerPrefs.SetInt(PrefKeys.DayLate, anchor.Day);
        PlayerPrefs.SetInt(PrefKeys.DayCount, dayCount);
        PlayerPrefs.SetInt(PrefKeys.MonthLate, anchor.Month);
        DayRules.WriteDate(anchor);
        PlayerPrefs.Save();
        btnX2.interactable = true;
        winDaily.SetActive(false);
        StartCoroutine(CheckLater());
    }

    IEnumerator CheckLater()
    {
        yield return panelDelay;
        CheckPanel();
    }

    void CheckPanel()
    {
        for (int i = 0; i < btnGetCoin.Length; i++)
        {
            btnGetCoin[i]._blockButton(i != dayCount - 1);
            // Loads the card's saved taken flag, which onClickBtn tests before it pays.
            btnGetCoin[i].check__();
        }
        if (!Today.check__())
        {
            winDaily.SetActive(true);
            StartManager.Instance?.statusCoin(true);
            dailyAnim.showDaily();
            GameFreeze.Freeze(Clock);
        }
        else winDaily.SetActive(false);
    }

    /// <summary>Clears the taken mark of every day but <paramref name="keep"/>.</summary>
    public void resetAlldayly(string keep)
    {
        // Clearing the other days at each claim leaves their gifts open again when the cycle comes
        // back round.
        foreach (var b in btnGetCoin)
            if (b.day != keep) PlayerPrefs.SetInt(b.day, 0);
        PlayerPrefs.Save();
    }

    public void X2Gift()
    {
        if (!btnX2.interactable) return;
        AdsController.Instance?.ShowRewardBasedVideo(SetX2Gift);
    }

    void SetX2Gift()
    {
        var today = Today;
        if (today.check__())
        {
            // The card has already paid this amount once, so a 50-coin day ends at 100.
            CoinManager.Add(currentGift);
            EffectAddCoin.Instance?.showCoin(currentGift);
        }
        else
        {
            // Must be set before onClickBtn, which then marks the day taken but returns before
            // paying; otherwise a 50-coin day would give 150 instead of 100.
            X2FirstClick = true;
            today.onClickBtn();
            currentGift = today.Amount;
            CoinManager.Add(2 * currentGift);
            EffectAddCoin.Instance?.showCoin(2 * currentGift);
        }
        btnX2.interactable = false;
        // Spent for today: a greyed offer still reads as one.
        btnX2.gameObject.SetActive(false);
        StartCoroutine(RefreshCoinsLater());
    }

    IEnumerator RefreshCoinsLater()
    {
        yield return coinTextDelay;
        SelectMapManager.Instance?.SetTextCoin();
    }

    public void clickBackDaily()
    {
        FacebookManager.Instance?.resetInvite_Share(true);
        dailyAnim.hideDaily();
        GameFreeze.Unfreeze(Clock);
        StartManager.Instance?.statusCoin(false);
    }
}
