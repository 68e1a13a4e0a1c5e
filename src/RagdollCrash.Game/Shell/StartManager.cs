using System.Collections;
using System.Globalization;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Online;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Shell;

/// <summary>The start screen of the start scene: first-launch set-up, its panels, the timed reward.</summary>
[SceneSingleton]
public sealed class StartManager : Component
{
    public static StartManager? Instance => SceneRegistry.Get<StartManager>();

    /// <summary>Coins a new player starts with.</summary>
    public const int StartingCoins = 768;
    /// <summary>Real seconds between two timed rewards.</summary>
    public const int RewardSeconds = 300;
    /// <summary>The first timed reward of a launch, and how much each claim adds to the next.</summary>
    public const int RewardStep = 100;
    /// <summary>Real seconds after the process started within which a start scene is the launch itself,
    /// not a return from the game scene.</summary>
    const double LaunchWindowSeconds = 10;

    static readonly CultureInfo inv = CultureInfo.InvariantCulture;
    static readonly WaitForSecondsRealtime oneSecond = new(1f);
    static readonly WaitForSecondsRealtime coinTextDelay = new(1.3f);

    public GameObject panelMap = null!;
    public GameObject panelExit = null!;
    /// <summary>This start screen found the game never launched before.</summary>
    public bool firstTimePlayGame;
    public FadeScript fadeScipt = null!;
    public GameObject? coinHUD;
    public PanelWatchVideo? panelWatchVideo;
    /// <summary>The address the more-games button opens: the store page of the settings file until the
    /// remote configuration gives another.</summary>
    public string linkmoreGame = "";
    public UiButton btnCountDownReward = null!;
    /// <summary>The reward button's beat, on while the reward can be claimed.</summary>
    public ButtonPulse? btnCountDownRewardAnim;
    public UiText txtCoinReward = null!;
    public UiText txtTimeCountDown = null!;
    int time;
    public GameObject? panelGift;
    public UiText? txtGiftCoin;
    /// <summary>Coins the gift panel pays when its button is pressed.</summary>
    public int giftcoin;
    Coroutine? countdown;

    /// <summary>Seconds left on the timed reward, as the countdown last counted them.</summary>
    public int TimeLeft => time;

    protected override void Awake()
    {
        if (linkmoreGame.Length == 0) linkmoreGame = Online.FBManager.linkGame;
        BadLogic.pause = false;
        firstTimePlayGame = PlayerPrefs.GetInt(PrefKeys.FirstTime) == 0;
        if (!firstTimePlayGame)
        {
            CoinManager.GetCoin();
            return;
        }
        var today = Scene.Host.Now;
        PlayerPrefs.SetInt(PrefKeys.FirstTime, 1);
        PlayerPrefs.SetInt(PrefKeys.DayLate, today.Day);
        PlayerPrefs.SetInt(PrefKeys.MonthLate, today.Month);
        PlayerPrefs.SetInt(PrefKeys.DayCount, 1);
        PlayerPrefs.SetString(PrefKeys.LastDay, Online.CheckPushReward.DayText(today));
        DayRules.WriteDate(today);
        PlayerPrefs.Save();
        // Added to what is stored rather than put in its place: a launch straight into a run (the
        // command line can open the game scene) may already have saved coins before this first menu.
        CoinManager.GetCoin();
        CoinManager.Add(StartingCoins);
    }

    protected override void Start()
    {
        panelMap.SetActive(false);
        panelExit.SetActive(false);
        if (Clock.realtimeSinceStartup < LaunchWindowSeconds)
        {
            PlayerPrefs.SetInt(PrefKeys.CountDownCoin, 0);
            PlayerPrefs.SetInt(PrefKeys.Time, RewardSeconds);
            PlayerPrefs.Save();
        }
        ShowCoinRW();
        time = PlayerPrefs.GetInt(PrefKeys.Time, RewardSeconds);
        SetRewardReady(false);
        txtTimeCountDown.text = FormatCountdown(time);
        countdown = StartCoroutine(CountDown());
    }

    /// <summary>Seconds as minutes and seconds, two digits each: 65 reads "01:05".</summary>
    public static string FormatCountdown(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return (seconds / 60).ToString("00", inv) + ":" + (seconds % 60).ToString("00", inv);
    }

    public void ShowCoinRW()
    {
        int v = PlayerPrefs.GetInt(PrefKeys.CountDownCoin);
        txtCoinReward.text = "+" + (v != 0 ? v : RewardStep).ToString(inv);
    }

    IEnumerator CountDown()
    {
        while (true)
        {
            yield return oneSecond;
            // A stored value at the bottom of the range must end the count, not wrap to the top.
            if (time > int.MinValue) time -= 1;
            PlayerPrefs.SetInt(PrefKeys.Time, time);
            txtTimeCountDown.text = FormatCountdown(time);
            if (time <= 0)
            {
                txtTimeCountDown.text = "Claim";
                SetRewardReady(true);
                time = RewardSeconds;
                PlayerPrefs.SetInt(PrefKeys.Time, RewardSeconds);
                PlayerPrefs.Save();
                countdown = null;
                yield break;
            }
            SetRewardReady(false);
        }
    }

    void SetRewardReady(bool ready)
    {
        btnCountDownReward.interactable = ready;
        if (btnCountDownRewardAnim is not null) btnCountDownRewardAnim.enabled = ready;
    }

    public void ClickGetReward() => GetReward();

    void GetReward()
    {
        // The button is only open while "Claim" shows; a second press in the same frame pays nothing.
        if (!btnCountDownReward.interactable) return;
        SetRewardReady(false);
        int reward = PlayerPrefs.GetInt(PrefKeys.CountDownCoin);
        if (reward == 0) reward = RewardStep;
        PlayerPrefs.SetInt(PrefKeys.CountDownCoin, reward + RewardStep);
        PlayerPrefs.Save();
        CoinManager.Add(reward);
        EffectAddCoin.Instance?.showCoin(reward);
        SelectMapManager.Instance?.SetTextCoin();
        ShowCoinRW();
        txtTimeCountDown.text = FormatCountdown(time);
        if (countdown is not null) Scene.Coroutines.Stop(countdown);
        countdown = StartCoroutine(CountDown());
    }

    // ---- rewarded videos and the campaign gift ----

    public void WatchVideo() => AdsController.Instance?.ShowRewardBasedVideo(Bonus);

    public void WatchVideoGetRandomCoin() => AdsController.Instance?.ShowRewardBasedVideo(BonusRandom);

    void Bonus() => GiveBonus(200);

    void BonusRandom() => GiveBonus(Scene.Random.Next(100, 251));

    void GiveBonus(int amount)
    {
        CoinManager.Add(amount);
        EffectAddCoin.Instance?.showCoin(amount);
        StartCoroutine(RefreshCoinsLater());
    }

    public void SetGiftCoin(int coins)
    {
        giftcoin = coins;
        if (txtGiftCoin is not null) txtGiftCoin.text = "+" + coins.ToString(inv);
    }

    /// <summary>Opens (true) or closes (false) the gift panel of a reward campaign.</summary>
    public void PanelGift(bool show) => panelGift?.SetActive(show);

    public void GetGift()
    {
        // A gift only ever gives.
        int amount = Math.Max(0, giftcoin);
        giftcoin = 0;
        CoinManager.Add(amount);
        if (amount > 0) EffectAddCoin.Instance?.showCoin(amount);
        ShowCoinRW();
        PanelGift(false);
        StartCoroutine(RefreshCoinsLater());
    }

    IEnumerator RefreshCoinsLater()
    {
        yield return coinTextDelay;
        SelectMapManager.Instance?.SetTextCoin();
    }

    // ---- panels ----

    public void clickPlay()
    {
        panelMap.SetActive(true);
        GameFreeze.Freeze(Clock);
    }

    public void clickbackMap()
    {
        panelMap.SetActive(false);
        GameFreeze.Unfreeze(Clock);
    }

    public void showPanelWatchVideo()
    {
        GameFreeze.Freeze(Clock);
        coinHUD?.SetActive(true);
        panelWatchVideo?.gameObject.SetActive(true);
    }

    public void hidePanelWatchVideo()
    {
        panelWatchVideo?.gameObject.SetActive(false);
        GameFreeze.Unfreeze(Clock);
    }

    /// <summary>The quit question's two answers and the ring round the one Enter gives.</summary>
    public UiButton? btnExitYes, btnExitNo;
    public UiImage? exitFocus;
    bool exitFocusOnYes;

    /// <summary>Enter answers YES (else NO).</summary>
    public bool ExitFocusOnYes => exitFocusOnYes;

    // Asked with NO lit: Esc pressed to close a panel that was not open, then Enter to play, must not quit.
    public void clickExit()
    {
        panelExit.SetActive(true);
        FocusExit(false);
        // The editor's level outlives its scene but not the game: the question says what a YES drops.
        if (panelExit.FindChild("txtExitUnsaved")?.GetComponent<UiText>() is { } unsaved)
            unsaved.text = Scene.Host.GetService<Editor.EditorSession>()?.Model.Unsaved == true ? UnsavedEditorText : "";
    }

    public const string UnsavedEditorText = "THE EDITOR HAS UNSAVED CHANGES: STAY TO SAVE THEM";

    public void FocusExit(bool yes)
    {
        exitFocusOnYes = yes;
        if (exitFocus is null || (yes ? btnExitYes : btnExitNo) is not { } button) return;
        exitFocus.anchoredPosition = button.anchoredPosition;
    }

    /// <summary>Enter on the quit question: the lit answer.</summary>
    public void AnswerExit()
    {
        if (exitFocusOnYes) exitYes();
        else exitNo();
    }

    public void exitNo() => panelExit.SetActive(false);

    public void exitYes()
    {
        Debug.Log("quit from the start screen");
        Scene.Host.RequestQuit();
    }

    // The link may come from the remote configuration, so it goes through the same web-address check
    // as every other link the game opens.
    public void Moregame() => OnlineServices.OpenLink(Scene.Host, linkmoreGame, "more games");

    public void showLB() => LeaderBoardAndroid.Instance?.OnShowLeaderBoard();

    public void statusCoin(bool status) { }

    public void clickOption() { }

    public void CheckstatusButtonShowVideo() { }

    public void FixhideCoin() { }
}
