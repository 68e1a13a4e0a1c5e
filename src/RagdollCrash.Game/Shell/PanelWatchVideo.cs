using System.Globalization;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The lucky draw after a rewarded video: three digits roll for a while in real time and settle into
/// a number of coins from 11 to 999, below 300 eight times in nine.
/// </summary>
[SceneSingleton]
public sealed class PanelWatchVideo : Component
{
    public static PanelWatchVideo? Instance => SceneRegistry.Get<PanelWatchVideo>();

    /// <summary>Rolls in one draw; the last one settles the number.</summary>
    public const int Rolls = 21;

    public UiText[] txtNumber = new UiText[3];
    public int[] number = new int[3];
    float timer;
    /// <summary>Real seconds between two rolls.</summary>
    public float durationFrame = 0.08f;
    bool play;
    int count;
    public GameObject? btnWatchVideo;
    public UiText txtcancel = null!;
    string s = "";
    /// <summary>Where the digits come from; the scene's random source when not set.</summary>
    public Random? random;

    public bool Rolling => play;
    public int RollCount => count;
    /// <summary>What the last finished draw paid.</summary>
    public int LastAmount { get; private set; }

    GameObject CloseButton => txtcancel.gameObject.Parent!;

    protected override void OnEnable() => Begin();

    void Begin()
    {
        txtcancel.text = "CANCEL";
        btnWatchVideo?.SetActive(true);
        CloseButton.SetActive(true);
        btnWatchVideo?.SetActive(false);
        play = false;
        AdsController.Instance?.ShowRewardBasedVideo(StartAnim);
    }

    public void StartAnim()
    {
        CloseButton.SetActive(false);
        count = 0;
        timer = 0f;
        play = true;
        s = "";
    }

    protected override void Update()
    {
        if (!play) return;
        timer += Clock.unscaledDeltaTime;
        if (timer < durationFrame) return;
        Roll();
        timer = 0f;
    }

    void Roll()
    {
        var rnd = random ?? Scene.Random;
        count += 1;
        int r = rnd.Next(1, 10);
        number[0] = r <= 8 ? rnd.Next(0, 3) : rnd.Next(3, 10);
        number[1] = rnd.Next(1, 10);
        number[2] = rnd.Next(1, 10);
        bool last = count >= Rolls;
        for (int i = 0; i < 3; i++)
        {
            txtNumber[i].text = number[i].ToString(CultureInfo.InvariantCulture);
            if (last) s += txtNumber[i].text;
        }
        if (!last) return;
        play = false;
        Finish();
    }

    void Finish()
    {
        CloseButton.SetActive(true);
        int amount = int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        LastAmount = amount;
        CoinManager.Add(amount);
        var gui = SceneRegistry.Get<GUIManager>();
        if (gui is not null) gui.UpdateTextCoin();
        else
        {
            SelectMapManager.Instance?.SetTextCoin();
            EffectAddCoin.Instance?.showCoin(amount);
        }
        txtcancel.text = "DONE!";
    }
}
