using System.Globalization;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>One day of the daily-gift cycle: its label (also its saved flag), its coins, and whether
/// it is today's and taken.</summary>
public sealed class ButtonGetCoin_Daily : Component
{
    public string day = "";
    public string coin = "0";
    public UiText txtTitle = null!;
    public UiText txtCoin = null!;
    public UiButton btn = null!;
    public GameObject block = null!;
    bool coinGeted;
    /// <summary>The card's own colour when closed and when it is today's.</summary>
    public Color32 spriteday = new(70, 78, 96);
    public Color32 spritetoday = new(255, 196, 40);
    /// <summary>The label's colour: today's, a closed day, a closed day of 100 coins.</summary>
    public Color32 spriteDayText1 = new(40, 30, 20);
    public Color32 spriteDayText2 = new(200, 206, 220);
    public Color32 spriteDayText3 = new(170, 176, 190);
    public UiImage? imgCoin;
    public GameObject done = null!;

    public bool Taken => coinGeted;

    protected override void Awake()
    {
        btn.onClick += onClickBtn;
        txtCoin.text = "+" + coin;
        txtTitle.text = day;
    }

    public void _blockButton(bool state)
    {
        block.SetActive(state);
        btn.interactable = !state;
        if (state)
        {
            txtTitle.color = int.TryParse(coin.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c == 100 ? spriteDayText3 : spriteDayText2;
            btn.color = spriteday;
            txtCoin.color = Color32.White;
            txtCoin.shadow = true;
        }
        else
        {
            txtTitle.color = spriteDayText1;
            btn.color = spritetoday;
            txtCoin.color = spriteDayText1;
            txtCoin.shadow = false;
        }
    }

    public bool check__()
    {
        coinGeted = PlayerPrefs.GetInt(day) == 1;
        return coinGeted;
    }

    /// <summary>The day's coins; an amount that does not read as a number pays nothing.</summary>
    public int Amount => int.TryParse(coin.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c > 0 ? c : 0;

    public void onClickBtn()
    {
        if (coinGeted) return;
        coinGeted = true;
        PlayerPrefs.SetInt(day, 1);
        PlayerPrefs.Save();
        _blockButton(true);
        done.SetActive(true);
        var daily = DailyManager.Instance;
        daily?.resetAlldayly(day);
        if (daily is null || daily.X2FirstClick) return;
        int amount = Amount;
        CoinManager.Add(amount);
        EffectAddCoin.Instance?.showCoin(amount);
        SelectMapManager.Instance?.SetTextCoin();
        daily.currentGift = amount;
        daily.btnX2.interactable = true;
    }
}
