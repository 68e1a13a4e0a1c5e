using System.Globalization;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The game scene's head-up display and flow: the pre-launch panel, the rest countdown, the eject
/// button, the end of a run (the game frozen behind the result panel) and play again.
/// </summary>
public sealed class GUIManager : Component
{
    public static GUIManager Instance = null!;

    public GameObject panelUIGPL = null!;
    public UiText txtCountdown = null!;
    public PlayerControlManager ControlManager = null!;
    public GameObject goBtnEject = null!;
    public GameObject? btnPause;
    /// <summary>The result panel shown when a scored run ends.</summary>
    public GameObject panelResult = null!;
    public UiText? txtResultTotal;
    public UiText[] txtResultLines = [];

    protected override void Awake()
    {
        BadLogic.playing = false;
        BadLogic.pause = false;
    }

    protected override void Start()
    {
        Instance = this;
        _PanelUIGPLStatus(true);
        disable_txtCountdown();
        hideButtonEject();
        panelResult.SetActive(false);
    }

    /// <summary>The HUD's coin text; null until the HUD shows coins.</summary>
    public UiText? txtCoinmain;

    public void UpdateTextCoin()
    {
        if (txtCoinmain is not null) txtCoinmain.text = CoinManager.coin.ToString(CultureInfo.InvariantCulture);
    }

    public void _Countdown(string text)
    {
        if (!txtCountdown.enabled) txtCountdown.enabled = true;
        txtCountdown.text = text;
    }

    public void disable_txtCountdown()
    {
        if (txtCountdown.enabled) txtCountdown.enabled = false;
    }

    public void showButtonEject() => goBtnEject.SetActive(true);

    public void hideButtonEject() => goBtnEject.SetActive(false);

    public void _PanelUIGPLStatus(bool status) => panelUIGPL.SetActive(status);

    public void _reset() => ControlManager.click_Reset(true);

    public void OnEndGame()
    {
        BadLogic.pause = true;
        Clock.timeScale = 0f;
        showEndGame();
        ControlManager._OnEndGame();
        btnPause?.SetActive(false);
    }

    void showEndGame()
    {
        var score = ScoreManager.Instance;
        if (txtResultTotal is not null) txtResultTotal.text = score.TotalScore.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < txtResultLines.Length && i < score.Texts.Count; i++) txtResultLines[i].text = score.Texts[i];
        panelResult.SetActive(true);
    }

    /// <summary>Play again from the result panel.</summary>
    public void ClickAgain()
    {
        PlayerControlManager.Instance.click_Reset(true);
        panelResult.SetActive(false);
        Clock.timeScale = 1f;
        BadLogic.pause = false;
        btnPause?.SetActive(true);
    }

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Key.E)) showEndGame();
        if (panelResult.activeSelf && Scene.Input.GetKeyDown(Key.Space)) ClickAgain();
    }
}
