using System.Collections;
using System.Globalization;
using System.Text.Json;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The coin campaign of the remote settings: one second after the start screen opens, a player who
/// passes the four checks (country, maps unlocked, days away, the further condition) gets the gift
/// panel with the campaign's coins, once per campaign number.
/// </summary>
[SceneSingleton]
public sealed class CheckPushReward : Component
{
    public static CheckPushReward? instance => SceneRegistry.Get<CheckPushReward>();

    public bool onOff;
    public string Country = "";
    public int pushNum;
    public int level;
    public int dayLastOpen;
    public int inapp;
    public int Coin;
    public bool Rewarded;
    bool checkOk;

    /// <summary>The country the lookup answered this start, or null when it failed.</summary>
    string? countryByIp;

    /// <summary>The date form "Lastday" is kept in: the same on every machine and in every language.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    protected override void Start()
    {
        onOff = false;
        if (RemoteSettings.Instance is { } remote)
        {
            remote.Completed += HandleRemoteSettings;
        }
        StartCoroutine(DelayedCheck());
    }

    protected override void OnDestroy()
    {
        if (RemoteSettings.Instance is { } remote) remote.Completed -= HandleRemoteSettings;
    }

    public void HandleRemoteSettings(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        _ = settingsChanged;
        var remote = RemoteSettings.Instance;
        if (remote is null || !remote.Reachable)
        {
            onOff = false;
            return;
        }
        if (serverResponse == 200 && wasUpdatedFromServer)
        {
            onOff = remote.GetBool("OnOffPushReward");
            pushNum = remote.GetInt("pushNumber");
            level = remote.GetInt("Level");
            Country = remote.GetString("Country");
            dayLastOpen = remote.GetInt("LastDayOpen");
            inapp = remote.GetInt("Inapp");
            Coin = remote.GetInt("CoinReward");
            if (Coin < 0)
            {
                Debug.LogWarning($"reward campaign: \"CoinReward\" is {Coin}; a reward never takes coins, so it pays 0");
                Coin = 0;
            }
            Rewarded = PlayerPrefs.GetInt(PrefKeys.PushNum) >= pushNum;
            PlayerPrefs.SetInt(PrefKeys.PushNum, pushNum);
            PlayerPrefs.Save();
        }
        else
        {
            onOff = false;
            Coin = pushNum = level = dayLastOpen = inapp = -1;
            Rewarded = true;
        }
    }

    IEnumerator DelayedCheck()
    {
        yield return new WaitForSecondsRealtime(1f);
        yield return StartCoroutine(Check());
        if (onOff && checkOk && !Rewarded) SetReward();
        Checked = true;
    }

    /// <summary>The delayed check of this start has run.</summary>
    public bool Checked { get; private set; }

    /// <summary>The four checks in order, stopping at the first that fails. The country lookup is a web
    /// request like any other, so the check waits for it over frames instead of holding one.</summary>
    public IEnumerator Check()
    {
        checkOk = false;
        yield return StartCoroutine(GetCountryByIP());
        if (countryByIp is null) yield break;
        if (!(Country == countryByIp || Country == "-1")) yield break;
        if (!(level >= Checklevel() || level == -1)) yield break;
        if (CheckDayLastOpen() is not { } days) yield break;
        if (!(dayLastOpen >= days || dayLastOpen == -1)) yield break;
        if (!(inapp == -1 || inapp == 1)) yield break;
        checkOk = true;
    }

    /// <summary>Asks the country lookup for the caller's country; the answer (null on any failure) is
    /// kept for <see cref="Check"/>.</summary>
    public IEnumerator GetCountryByIP()
    {
        countryByIp = null;
        var online = OnlineServices.Of(Scene);
        if (!online.IsOnline) yield break;
        var request = Scene.Host.Web.Get(online.Url(online.Settings.Country), CheckMaps_Main.RequestSeconds);
        yield return request.Done;
        if (request.Error is not null)
        {
            Debug.LogWarning($"country lookup: failed ({request.Error})");
            yield break;
        }
        try
        {
            var info = JsonSerializer.Deserialize<IpInfo>(request.Text ?? "");
            if (info is null) Debug.LogWarning("country lookup: the answer is null");
            else countryByIp = info.country;
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"country lookup: the answer cannot be read ({e.Message})");
        }
    }

    /// <summary>The country the lookup gave this start, or null.</summary>
    public string? CountryByIp => countryByIp;

    public int Checklevel()
    {
        var names = InAppManager.Instance is { keyNameMap.Length: > 0 } shop ? shop.keyNameMap : [.. MapNames.Current];
        int count = 0;
        foreach (var k in names)
            if (PlayerPrefs.GetInt(PrefKeys.Unlocked(k)) > 0) count++;
        return count;
    }

    /// <summary>Whole days from the stored "Lastday" to now, or null when it cannot be read as a date;
    /// either way "Lastday" becomes today (saved with the next save).</summary>
    public int? CheckDayLastOpen()
    {
        var now = Scene.Host.Now;
        string stored = PlayerPrefs.GetString(PrefKeys.LastDay);
        PlayerPrefs.SetString(PrefKeys.LastDay, DayText(now));
        if (!ParseDay(stored, out var day))
        {
            Debug.LogWarning($"reward campaign: \"Lastday\" holds '{OnlineServices.Shorten(stored)}', not a date; no reward this time, today is kept instead");
            return null;
        }
        return (int)Math.Clamp(Math.Truncate((now - day).TotalDays), int.MinValue, int.MaxValue);
    }

    /// <summary>"Lastday" as it is written: one form on every machine.</summary>
    public static string DayText(DateTime day) => day.ToString(DateFormat, CultureInfo.InvariantCulture);

    // Earlier first launches wrote month/day/year. Never the machine's own culture: under en-GB or
    // de-DE that reads 02/01 as 2 January.
    static readonly string[] ReadForms = [DateFormat, "MM/dd/yyyy", "M/d/yyyy"];

    /// <summary>Our own form, or the month/day/year form older saves hold.</summary>
    public static bool ParseDay(string text, out DateTime day) =>
        DateTime.TryParseExact(text.Trim(), ReadForms, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    public void SetReward()
    {
        Rewarded = true;
        Debug.LogInformation($"reward campaign {pushNum}: {Coin} coins");
        StartManager.Instance?.SetGiftCoin(Coin);
        StartManager.Instance?.PanelGift(true);
    }

    /// <summary>The last check passed.</summary>
    public bool CheckOk => checkOk;
}
