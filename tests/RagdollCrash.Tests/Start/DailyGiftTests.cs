using System.Globalization;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Start;

/// <summary>Daily gifts: which launch is a new day, the seven-day cycle, taking and doubling the gift.</summary>
public sealed class DailyGiftTests
{
    static DateTime Day(string iso) => DateTime.ParseExact(iso, "yyyy-MM-dd", CultureInfo.InvariantCulture).AddHours(9);

    [Theory]
    // Stored full date, legacy day and month, stored cycle day, today → cycle day and date kept.
    [InlineData("2026-12-23", 23, 12, 3, "2026-12-23", 3, "2026-12-23")] // same day
    [InlineData("2026-12-23", 23, 12, 3, "2026-12-24", 4, "2026-12-24")] // next day
    [InlineData("2026-12-20", 20, 12, 3, "2026-12-23", 4, "2026-12-23")] // days skipped: one step only
    [InlineData("2026-12-31", 31, 12, 3, "2027-01-01", 4, "2027-01-01")] // across New Year
    [InlineData("2028-02-28", 28, 2, 3, "2028-02-29", 4, "2028-02-29")] // onto a leap day
    [InlineData("2028-02-29", 29, 2, 3, "2028-03-01", 4, "2028-03-01")] // off a leap day
    [InlineData("2026-12-23", 23, 12, 3, "2026-12-20", 3, "2026-12-23")] // clock set back: no new day, the later date is kept
    [InlineData("2026-12-23", 23, 12, 7, "2026-12-24", 1, "2026-12-24")] // after day 7 comes day 1
    [InlineData("2026-12-23", 23, 12, 0, "2026-12-23", 1, "2026-12-23")] // a stored 0 is day 1
    [InlineData("", 31, 12, 3, "2027-01-01", 4, "2027-01-01")] // a save from before full dates, across New Year
    [InlineData("", 31, 3, 3, "2026-04-01", 4, "2026-04-01")] // ... across a month
    [InlineData("", 5, 3, 3, "2026-04-20", 4, "2026-04-20")] // ... a later day of a later month
    [InlineData("", 23, 12, 3, "2026-12-23", 3, "2026-12-23")] // ... the same day
    public void A_later_calendar_date_is_a_new_day_and_the_same_or_an_earlier_one_is_not(string stored, int dayLate, int monthLate, int dayCount, string today, int expectedCount, string expectedDate)
    {
        var saved = new Dictionary<string, object> { ["FIRSTTIME"] = 1, ["DAYLATE"] = dayLate, ["MONTHLATE"] = monthLate, ["DAYCOUNT"] = dayCount };
        if (stored.Length > 0) saved["DAILYDATE"] = stored;
        using var rig = new StartRig(Day(today), saved: saved);

        Assert.Equal(expectedCount, rig.SavedInt(PrefKeys.DayCount));
        Assert.Equal(expectedDate, rig.Saved("DAILYDATE")!.GetValue<string>());
        var kept = Day(expectedDate);
        Assert.Equal(kept.Day, rig.SavedInt(PrefKeys.DayLate));
        Assert.Equal(kept.Month, rig.SavedInt(PrefKeys.MonthLate));
        Assert.DoesNotContain(rig.Log.Lines, l => l.StartsWith("daily gifts:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("31/31/2026", 23, 12)]
    [InlineData("", 45, 13)]
    public void A_stored_date_that_is_no_date_is_logged_and_counts_from_today_without_a_new_day(string stored, int dayLate, int monthLate)
    {
        var saved = new Dictionary<string, object> { ["FIRSTTIME"] = 1, ["COIN"] = 321, ["DAYLATE"] = dayLate, ["MONTHLATE"] = monthLate, ["DAYCOUNT"] = 5 };
        if (stored.Length > 0) saved["DAILYDATE"] = stored;
        using var rig = new StartRig(Day("2026-12-23"), saved: saved);

        Assert.Single(rig.Log.Lines, l => l.StartsWith("daily gifts:", StringComparison.Ordinal) && l.Contains("not a date", StringComparison.Ordinal));
        Assert.Equal(5, rig.SavedInt(PrefKeys.DayCount));
        Assert.Equal(321, rig.SavedInt(PrefKeys.Coin));
        Assert.Equal("2026-12-23", rig.Saved("DAILYDATE")!.GetValue<string>());
        // From then on the days count normally.
        rig.Calendar.Now = Day("2026-12-24");
        rig.Launch();
        Assert.Equal(6, rig.SavedInt(PrefKeys.DayCount));
    }

    [Fact]
    public void The_first_launch_opens_day_1_over_the_frozen_menu_and_a_taken_gift_is_not_offered_again_that_day()
    {
        using var rig = new StartRig(Day("2026-12-23"));
        rig.Seconds(0.2);
        Assert.False(rig.Shown("winDaily"));
        rig.Seconds(0.1);
        Assert.True(rig.Shown("winDaily"));
        Assert.True(BadLogic.pause);
        Assert.Equal(0f, rig.Host.Clock.timeScale);
        Assert.True(rig.Button("btnDay1").interactable);
        for (int d = 2; d <= 7; d++) Assert.False(rig.Button("btnDay" + d).interactable);

        rig.Seconds(0.3);
        rig.Host.Click("btnDay1");
        Assert.Equal(868, CoinManager.coin);
        Assert.Equal(868, rig.SavedInt(PrefKeys.Coin));
        Assert.Equal(1, rig.SavedInt("DAY 1"));
        Assert.True(rig.Shown("done"));
        // A second press pays nothing.
        DailyManager.Instance!.btnGetCoin[0].onClickBtn();
        Assert.Equal(868, CoinManager.coin);
        rig.Host.Click("btnCloseDaily");
        rig.Seconds(0.4);
        Assert.False(rig.Shown("winDaily"));
        Assert.False(BadLogic.pause);

        rig.Launch();
        rig.Seconds(1);
        Assert.False(rig.Shown("winDaily"));

        // The next day opens day 2, and taking it clears the mark of day 1.
        rig.Calendar.Now = Day("2026-12-24");
        rig.Launch();
        Assert.True(rig.Host.RunUntil(() => rig.Shown("winDaily"), 1f));
        Assert.True(rig.Button("btnDay2").interactable);
        rig.Seconds(0.3);
        rig.Host.Click("btnDay2");
        Assert.Equal(868 + 150, CoinManager.coin);
        Assert.Equal(0, rig.SavedInt("DAY 1"));
        Assert.Equal(1, rig.SavedInt("DAY 2"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_doubles_the_gift_whether_it_comes_before_or_after_taking_it(bool takeFirst)
    {
        using var rig = new StartRig(Day("2026-12-24"), saved: new Dictionary<string, object> { ["FIRSTTIME"] = 1, ["COIN"] = 0, ["DAILYDATE"] = "2026-12-23", ["DAYCOUNT"] = 2 });
        Assert.True(rig.Host.RunUntil(() => rig.Shown("winDaily"), 1f));
        rig.Seconds(0.3);
        if (takeFirst)
        {
            rig.Host.Click("btnDay3");
            Assert.Equal(200, CoinManager.coin);
        }
        rig.WatchVideo(() => rig.Host.Click("btnX2"));

        Assert.Equal(400, CoinManager.coin);
        Assert.Equal(400, rig.SavedInt(PrefKeys.Coin));
        Assert.Equal(1, rig.SavedInt("DAY 3"));
        Assert.False(rig.Button("btnX2").interactable);
        // The doubling is spent: it is no longer offered, and the taken card still shows its amount.
        Assert.False(rig.Shown("btnX2"));
        var card = rig.Host.CurrentScene!.Find("btnDay3")!;
        var screen = new System.Numerics.Vector2(1280, 720);
        var badge = card.FindChild("done")!.GetComponent<RagdollCrash.Engine.Ui.UiImage>()!;
        Assert.True(badge.gameObject.activeInHierarchy);
        Assert.False(badge.ScreenRect(screen).Intersects(card.FindChild("txtCoin")!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!.ScreenRect(screen)), "the TAKEN badge covers the day's amount");
        // Nothing more to take: neither the day's button nor another video pays again.
        DailyManager.Instance!.btnGetCoin[2].onClickBtn();
        DailyManager.Instance!.X2Gift();
        rig.Seconds(7);
        Assert.Equal(400, CoinManager.coin);
        rig.Seconds(1.4);
        Assert.Equal("400", rig.Text("txtCoin"));
    }
}
