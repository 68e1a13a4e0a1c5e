using System.Globalization;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// The names under which the game keeps its progress and settings. They are the keys of the saved
/// file, so a changed name loses what players have saved under the old one.
/// </summary>
public static class PrefKeys
{
    public const string Coin = "COIN";
    public const string FirstTime = "FIRSTTIME";
    public const string DayLate = "DAYLATE";
    public const string MonthLate = "MONTHLATE";
    public const string DayCount = "DAYCOUNT";
    public const string LastDay = "Lastday";
    public const string CountDownCoin = "CountDownCoin";
    public const string Time = "time";
    public const string Music = "MUSIC";
    public const string Sound = "SOUND";
    public const string FbShare = "FB_SHARE";
    public const string SkipVs = "skipvs";
    public const string Fake = "fake";
    public const string Pass = "pass";
    public const string PushNum = "pushNum";
    public const string TotalStar = "TOTALSTAR";

    /// <summary>Whether the item of this name is unlocked: "car" → "carunlocked".</summary>
    public static string Unlocked(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name + "unlocked";
    }

    /// <summary>The best score on a map: map 3 → "3BESTSCORE".</summary>
    public static string BestScore(int mapNumber) => mapNumber.ToString(CultureInfo.InvariantCulture) + "BESTSCORE";

    /// <summary>The level reached on a map: map 3 → "Level3".</summary>
    public static string Level(int mapNumber) => "Level" + mapNumber.ToString(CultureInfo.InvariantCulture);
}
