using RagdollCrash.Game.Level;
using System.Collections;
using System.Globalization;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The game scene's head-up display and flow: coins, the rest countdown, the eject button, pause,
/// the end of a run (the game frozen behind the result panel), play again, back to the menu, the
/// rewarded-video bonuses and the every-seventh-run offer of a trial run on a locked map.
/// </summary>
[SceneSingleton]
public sealed partial class GUIManager : Component
{
    /// <summary>This scene's GUIManager; null once it is destroyed or its scene unloaded.</summary>
    public static GUIManager Instance => SceneRegistry.Get<GUIManager>()!;
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;
    static readonly WaitForSecondsRealtime oneSecond = new(1f);
    static readonly WaitForSecondsRealtime coinTextDelay = new(1.3f);

    public GameObject panelUIGPL = null!;
    public UiText txtCountdown = null!;
    public PlayerControlManager ControlManager = null!;
    public GameObject goBtnEject = null!;
    public UiText? txtCoinmain;
    public MissionControl? missionControl;
    public GameObject pauseManager = null!;
    public ScoreEndGame scoreEndGame = null!;
    public GameObject? btnWatchVideo;
    public GameObject? panelWatchVideo;
    public UiText? textStatus;
    public GameObject? statusVehicle;
    public GameObject? btnPause;
    public GameObject? btnVehicle, btnZoomOn, btnDone, btnNext, btnPrev, bgGO, mission;
    /// <summary>The vehicle shop of the scene, when it has one.</summary>
    public VehicleSelectManager? vehicleSelect;
    bool fake;
    /// <summary>True while the HUD is drawn over the result panel's layer (camera space, order 1000).</summary>
    public bool HudInCameraSpace { get; private set; }
    public GameObject PanelTryMap = null!;
    bool showTry;
    public UiButton btnRePlay = null!;
    public UiButton btnTomenu1 = null!;
    public UiButton btnTomenu2 = null!;
    /// <summary>The picture of the offered map on the trial offer.</summary>
    public UiPicture? imgMap;
    /// <summary>The end-of-run firework behind the result panel.</summary>
    public Hazards.FireworkScript? fireWork;
    /// <summary>The picture of a map by its number (null for none), made when the offer first shows that
    /// map: a run offers at most one map, so the others' pictures are never made.</summary>
    public Func<int, TemplatePicture?> mapPicture = _ => null;
    /// <summary>
    /// Seconds left in the countdown, copied to PlayerPrefs every second so that a later load of
    /// the scene resumes from there.
    /// </summary>
    int time;

    public bool ShowTry => showTry;
    public int TimeLeft => time;

    protected override void Awake()
    {
        // Comes before UpdateTextCoin, which shows the balance in memory and does not read the
        // store itself.
        CoinManager.GetCoin();
        UpdateTextCoin();
        BadLogic.playing = false;
        BadLogic.pause = false;
        fake = BadLogic.fake;
        foreach (var go in new[] { btnVehicle, btnZoomOn, btnDone, btnNext, btnPrev, bgGO, mission })
            go?.SetActive(!fake);
    }

    protected override void Start()
    {
        _PanelUIGPLStatus(true);
        disable_txtCountdown();
        hideButtonEject();
        missionControl?.showMission();
        scoreEndGame.gameObject.SetActive(false);
        StartCoroutine(UpdateStatusVehicleLater());
        RandomMaptoTry();
        time = PlayerPrefs.GetInt(PrefKeys.Time);
        StartCoroutine(CountDown());
    }

    IEnumerator UpdateStatusVehicleLater()
    {
        yield return oneSecond;
        UpdateStatusVehicle();
    }

    /// <summary>
    /// Counts real seconds, so it keeps going while the game is frozen. A stored 3 goes 2, 1, 0 and
    /// stops; a stored 0 or less waits one second, is saved as 0 and stops.
    /// </summary>
    IEnumerator CountDown()
    {
        while (true)
        {
            yield return oneSecond;
            // A stored value at the bottom of the range must end the count, not wrap to the top.
            if (time > int.MinValue) time -= 1;
            PlayerPrefs.SetInt(PrefKeys.Time, time);
            bool done = time <= 0;
            if (done) time = 0;
            PlayerPrefs.SetInt(PrefKeys.Time, time);
            PlayerPrefs.Save();
            if (done) yield break;
        }
    }

    public void UpdateTextCoin()
    {
        if (txtCoinmain is not null) txtCoinmain.SetNumber(CoinManager.coin);
    }

    public void _Countdown(string text)
    {
        // Compared before the label is touched, so repeated calls with the same text tick once,
        // while the same text shown again after disable_txtCountdown ticks anew.
        bool changed = !txtCountdown.enabled || txtCountdown.text != text;
        if (!txtCountdown.enabled) txtCountdown.enabled = true;
        txtCountdown.text = text;
        if (changed) SoundScript.Instance?.PlayTick();
    }

    public void disable_txtCountdown()
    {
        if (txtCountdown.enabled) txtCountdown.enabled = false;
    }

    public void showButtonEject() => goBtnEject.SetActive(true);

    public void hideButtonEject() => goBtnEject.SetActive(false);

    public void _PanelUIGPLStatus(bool status) => panelUIGPL.SetActive(status);

    public void _reset() => ControlManager.click_Reset(true);

    public void OnClick_Vehicle() => vehicleSelect?.ShowVehicleSelect();

    public void HideSelectVehicle()
    {
        vehicleSelect?.HideVehicleSelect();
        // Time in the shop may have changed both the balance and the set of locked vehicles, so
        // the badge is counted again.
        UpdateStatusVehicle();
    }

    /// <summary>The vehicle-shop badge: how many locked vehicles the balance covers, hidden at none.</summary>
    public void UpdateStatusVehicle()
    {
        int n = vehicleSelect?.CheckStatus() ?? 0;
        statusVehicle?.SetActive(n > 0);
        if (textStatus is not null) textStatus.text = n > 0 ? n.ToString(inv) : "";
    }

    void RandomMaptoTry()
    {
        var names = MapNames.Current;
        var locked = new List<int>();
        for (int i = 0; i < names.Count; i++)
            if (PlayerPrefs.GetInt(PrefKeys.Unlocked(names[i])) == 0) locked.Add(i);
        if (locked.Count == 0)
        {
            showTry = false;
            return;
        }
        showTry = true;
        BadLogic.mapTrying = locked[Scene.Random.Next(0, locked.Count)];
        if (imgMap is not null) imgMap.picture = mapPicture(BadLogic.mapTrying);
    }

    public void OnEndGame()
    {
        HudInCameraSpace = true;
        GameFreeze.Freeze(Clock);
        showEndGame();
        missionControl?.ShowMissioEndgame();
        fireWork?._Play();
        ControlManager._OnEndGame();
        btnPause?.SetActive(false);
        scoreEndGame.SetPointForCurrentLevel();
        // A trial run ends with the second menu button alone. Hiding btnRePlay also turns off the
        // Space shortcut in Update, and returning here leaves the run out of the offer count.
        if (BadLogic.trying)
        {
            BadLogic.trying = false;
            btnRePlay.gameObject.SetActive(false);
            btnTomenu1.gameObject.SetActive(false);
            btnTomenu2.gameObject.SetActive(true);
            return;
        }
        BadLogic.countShowtry += 1;
        btnRePlay.interactable = true;
        btnRePlay.gameObject.SetActive(true);
        btnTomenu1.gameObject.SetActive(true);
        btnTomenu2.gameObject.SetActive(false);
        // The count goes from 6 to 7 on the seventh ordinary run and starts over at 0, even when
        // no locked map is left to offer.
        if (BadLogic.countShowtry >= 7)
        {
            BadLogic.countShowtry = 0;
            if (showTry) PanelTryMap.SetActive(true);
        }
    }

    void showEndGame() => scoreEndGame.SHOW();

    /// <summary>
    /// Restarts the run without loading the scene, so each thing OnEndGame switched on has to be
    /// put back here: the HUD layer, the result and offer panels, the freeze, the firework and the
    /// pause button.
    /// </summary>
    public void ClickAgain()
    {
        HudInCameraSpace = false;
        PlayerControlManager.Instance.click_Reset(true);
        missionControl?.resetsaukhiHoanthanh();
        missionControl?.showMission();
        scoreEndGame.gameObject.SetActive(false);
        PanelTryMap.SetActive(false);
        GameFreeze.Unfreeze(Clock);
        fireWork?.resetGO();
        btnPause?.SetActive(true);
    }

    public void ClickToMenu()
    {
        BadLogic.trying = false;
        PlayedLevel.Of(Scene.Host).Leave(Scene.Host);
    }

    /// <summary>Scales and fades the pause panel in.</summary>
    public PanelAnimator? pauseAnim;

    public void showPause()
    {
        pauseManager.SetActive(true);
        if (pauseAnim is not null)
        {
            // Rewinds the animator first, so that each opening plays the entrance from its
            // beginning.
            pauseAnim.ResetToStart();
            pauseAnim.SetTrigger("show");
        }
        GameFreeze.Freeze(Clock);
    }

    public void hidePause()
    {
        pauseManager.SetActive(false);
        GameFreeze.Unfreeze(Clock);
    }

    public void ShowButtonWatchVideo(bool show) => btnWatchVideo?.SetActive(show);

    public void showWatchVideo() => panelWatchVideo?.SetActive(true);

    public void hideWatchVideo() => panelWatchVideo?.SetActive(false);

    public void WatchVideo() => AdsController.Instance?.ShowRewardBasedVideo(Bonus);

    public void WatchVideoGetRandomCoin() => AdsController.Instance?.ShowRewardBasedVideo(BonusRandom);

    public void WatchVideoToTryMap() => AdsController.Instance?.ShowRewardBasedVideo(LoadTryMap);

    public void ClosePanelTry() => PanelTryMap.SetActive(false);

    public void SetOrtSize(float size) { }

    public void checkShowButtonWathVideo() { }

    void Bonus() => GiveBonus(200);

    /// <summary>
    /// The upper bound is exclusive, so the bonus is 100 to 250 coins.
    /// </summary>
    void BonusRandom() => GiveBonus(Scene.Random.Next(100, 251));

    /// <summary>
    /// CoinManager.Add saves the coins at once; the pop-up follows by itself, and the HUD number
    /// catches up 1.3 real seconds later.
    /// </summary>
    void GiveBonus(int amount)
    {
        CoinManager.Add(amount);
        EffectAddCoin.Instance?.showCoin(amount);
        StartCoroutine(RefreshCoinsLater());
    }

    IEnumerator RefreshCoinsLater()
    {
        yield return coinTextDelay;
        UpdateTextCoin();
    }

    void LoadTryMap()
    {
        BadLogic.trying = true;
        BadLogic.nameMap = BadLogic.mapTrying;
        // The trial is of a shipped map, whatever was played before it.
        Level.PlayedLevel.Of(Scene.Host).Clear();
        Scene.Host.LoadScene(GameScenes.Game);
    }

    protected override void Update()
    {
        var input = Scene.Input;
        // A key that opens or closes a panel here is used up by it: the run behind the panel must not
        // take the same press (Space for a throw, Esc, V, E for one more panel).
        bool shopOpen = vehicleSelect is { IsOpen: true };
        // Not over a panel that already holds the screen (the shop, the pause panel).
        if (!shopOpen && !BadLogic.pause && input.TakeKeyDown(Key.E))
        {
            showEndGame();
            missionControl?.ShowMissioEndgame();
        }
        // Desktop conventions: Esc opens and closes the pause panel; losing the window pauses.
        bool resultShown = scoreEndGame.gameObject.activeSelf;
        // The shop takes Esc and V first: both close it, and V opens it while the rider waits in its pose.
        if (shopOpen)
        {
            if (input.TakeKeyDown(Key.Escape) | input.TakeKeyDown(Key.V)) HideSelectVehicle();
            return;
        }
        if (btnVehicle is { activeInHierarchy: true } && !BadLogic.pause && !resultShown && input.TakeKeyDown(Key.V)) OnClick_Vehicle();
        if (!resultShown && input.TakeKeyDown(Key.Escape))
        {
            if (pauseManager.activeSelf) hidePause();
            else if (!BadLogic.pause) showPause();
        }
        // A gamepad pulled out mid-run pauses the game as a lost window does.
        if ((input.FocusLostThisFrame || input.GamepadLostThisFrame) && !BadLogic.pause && !resultShown) showPause();
        if (resultShown && btnRePlay.gameObject.activeSelf && btnRePlay.interactable && input.TakeKeyDown(Key.Space)) ClickAgain();
    }

    /// <summary>Quit from the pause panel.</summary>
    public void QuitGame()
    {
        Debug.Log("quit from the pause panel");
        Scene.Host.RequestQuit();
    }
}
