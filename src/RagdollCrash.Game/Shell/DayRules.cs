using System.Globalization;
using RagdollCrash.Engine.Logging;

namespace RagdollCrash.Game.Shell;

/// <summary>
/// Whether a new day has begun for the daily gifts. The day of month and the month alone cannot tell a
/// new year from a clock set back, so the full date of the last counted day is kept beside them: a later
/// calendar date is a new day, the same or an earlier one is not. Saves that hold only the day and the
/// month are read as the latest such date not after today.
/// </summary>
public static class DayRules
{
    /// <summary>The full date of the last counted day, "yyyy-MM-dd".</summary>
    public const string LastDateKey = "DAILYDATE";
    const string Format = "yyyy-MM-dd";

    public readonly record struct Outcome(bool NewDay, DateTime Anchor);

    /// <summary>Decides from what is stored whether <paramref name="today"/> is a new day, and the
    /// date to keep as the last counted day.</summary>
    public static Outcome Decide(string storedDate, int dayLate, int monthLate, DateTime today)
    {
        today = today.Date;
        if (storedDate.Length > 0)
        {
            if (DateTime.TryParseExact(storedDate, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
                return last < today ? new Outcome(true, today) : new Outcome(false, last);
            Debug.LogWarning($"daily gifts: the stored date '{storedDate}' is not a date; counting from today without a new day");
            return new Outcome(false, today);
        }
        if (dayLate == 0 && monthLate == 0) return new Outcome(false, today);
        if (monthLate is < 1 or > 12 || dayLate < 1 || dayLate > 31)
        {
            Debug.LogWarning($"daily gifts: the stored day {dayLate} of month {monthLate} is not a date; counting from today without a new day");
            return new Outcome(false, today);
        }
        var legacy = LatestNotAfter(dayLate, monthLate, today);
        return legacy < today ? new Outcome(true, today) : new Outcome(false, legacy);
    }

    /// <summary>The latest date with this day and month that is not after <paramref name="today"/>
    /// (29 February looks back to the last leap year).</summary>
    static DateTime LatestNotAfter(int day, int month, DateTime today)
    {
        for (int year = today.Year; year > today.Year - 8; year--)
        {
            if (day > DateTime.DaysInMonth(year, month)) continue;
            var d = new DateTime(year, month, day);
            if (d <= today) return d;
        }
        return today;
    }

    public static string Read() => PlayerPrefs.GetString(LastDateKey);

    public static void WriteDate(DateTime date) => PlayerPrefs.SetString(LastDateKey, date.ToString(Format, CultureInfo.InvariantCulture));
}
