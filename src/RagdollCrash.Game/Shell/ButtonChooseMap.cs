using System.Collections;
using System.Globalization;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Shell;

/// <summary>One map of the map list: its picture, name and price, its lock, unlock with coins and choose.</summary>
public sealed class ButtonChooseMap : Component
{
    static readonly WaitForSecondsRealtime loadDelay = new(0.5f);

    public string key = "";
    public int price;
    public GameObject panelBlock = null!;
    public UiText txtPrice = null!;
    public UiText txtName = null!;
    bool unlocked;
    public UiPicture imgMap = null!;
    public int indexMap;
    /// <summary>Refreshes itself from the store before the first frame too.</summary>
    public bool bot;

    public bool Unlocked => unlocked;

    protected override void Start()
    {
        if (bot) _Start();
    }

    public void SetImageMap(TemplatePicture? spr) => imgMap.picture = spr;

    public void _Start()
    {
        unlocked = PlayerPrefs.GetInt(PrefKeys.Unlocked(key)) != 0;
        panelBlock.SetActive(!unlocked);
        txtName.text = key;
        txtPrice.text = price.ToString(CultureInfo.InvariantCulture);
    }

    public int CheckStatus() => !unlocked && CoinManager.CheckBuy(price) ? 1 : 0;

    /// <summary>The map name as the analytics events carry it: without its spaces.</summary>
    public static string AnalyticsName(string key) => key.Replace(" ", "", StringComparison.Ordinal);

    public void clickUnlock()
    {
        Debug.Log("Unlock Map!");
        if (unlocked) return;
        if (CoinManager.coin < price)
        {
            Debug.Log("khong du tien!");
            return;
        }
        PlayerPrefs.SetInt(PrefKeys.Unlocked(key), 1);
        Online.FirebaseInit.instance?.UnlockMap(AnalyticsName(key));
        CoinManager.Spend(price);
        SelectMapManager.Instance?.SetTextCoin();
        unlocked = true;
        panelBlock.SetActive(false);
    }

    public void clickChooseMap()
    {
        var list = SelectMapManager.Instance;
        if (unlocked && list is not { Loading: true })
        {
            if (list is not null) list.Loading = true;
            StartManager.Instance?.fadeScipt.showFade();
            BadLogic.nameMap = indexMap;
            StartCoroutine(LoadGame());
            Online.FirebaseInit.instance?.PostPlayMap(AnalyticsName(key));
        }
        Debug.Log("Click ChooseMap!");
    }

    IEnumerator LoadGame()
    {
        Services.SoundMusicManager.Instance?.StopAudio();
        yield return loadDelay;
        // The list stood frozen over the menu; the run must not start frozen.
        GameFreeze.Unfreeze(Clock);
        Scene.Host.LoadScene(GameScenes.Game);
    }
}
