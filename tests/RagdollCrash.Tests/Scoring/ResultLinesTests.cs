/*
 * Feeds damage and end-of-run measures straight into the ScoreManager of the rig's scene, without
 * a physical crash, and checks what comes out: the lines, the total, the coins, the best score and
 * what is saved. Finish stands for a whole run: SetScore for the damage, then SetScoreALL, after
 * which the total is final and the coins are credited. A starting best score is written to the
 * preferences and picked up by a relaunch, so it must be in place before that.
 */
using System.Globalization;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Shell;

namespace RagdollCrash.Tests.Scoring;

/// <summary>The six result lines, the total, the coins and the best score of a run, scored on the
/// running game scene's own score manager over a real preference file.</summary>
public sealed class ResultLinesTests : IDisposable
{
    readonly GameRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on each use instead of kept in a field, since a relaunch may put another manager
    /// in Instance.
    /// </summary>
    static ScoreManager Score => ScoreManager.Instance;

    static string BestKey => PrefKeys.BestScore(0);

    /// <summary>Damage points as hits add them, then the run's measures at rest.</summary>
    static void Finish(int damage, float air, float bones, float flips, float vehicle)
    {
        if (damage > 0) Score.SetScore(damage);
        // The measures go in as air, bones, flips, vehicle, but their lines come out as air,
        // flips, bones, vehicle.
        Score.SetScoreALL(air, bones, flips, vehicle);
    }

    /// <summary>
    /// The last case adds up as 50 + 2 x 100 + 3 x 200 + 2 x 200 + 1 x 300 = 1550 points, which
    /// makes 15 coins.
    /// </summary>
    [Theory]
    // Air time is rounded to hundredths before it is multiplied.
    [InlineData(0, 2.346f, 0f, 0f, 0f, 235, "2", "0", "235 (2.35 SECONDS)", "0 (0 FLIPS)", "0 (0 TIMES)", "0 (0 TIMES)")]
    // Coins are the total over a hundred, truncated.
    [InlineData(199, 0f, 0f, 0f, 0f, 199, "1", "199", "0 (0 SECONDS)", "0 (0 FLIPS)", "0 (0 TIMES)", "0 (0 TIMES)")]
    [InlineData(200, 0f, 0f, 0f, 0f, 200, "2", "200", "0 (0 SECONDS)", "0 (0 FLIPS)", "0 (0 TIMES)", "0 (0 TIMES)")]
    // Whole measures are shown without decimals; every category adds to the total.
    [InlineData(50, 2f, 2f, 3f, 1f, 1550, "15", "50", "200 (2 SECONDS)", "600 (3 FLIPS)", "400 (2 TIMES)", "300 (1 TIMES)")]
    public void A_run_gives_its_six_lines_total_coins_and_credits_the_coins(
        int damage, float air, float bones, float flips, float vehicle, int total,
        string coins, string damageLine, string airLine, string flipLine, string boneLine, string vehicleLine)
    {
        CoinManager.Add(40);

        Finish(damage, air, bones, flips, vehicle);

        Assert.Equal([coins, damageLine, airLine, flipLine, boneLine, vehicleLine], Score.Texts);
        Assert.Equal(total, Score.TotalScore);
        Assert.Equal(total / 100, Score.CoinsEarned);
        Assert.Equal(total.ToString(CultureInfo.InvariantCulture), Score.txtScore.text);
        Assert.Equal(40 + total / 100, CoinManager.coin);
        Assert.Equal(40 + total / 100, rig.Saved(PrefKeys.Coin));
        Assert.Equal((40 + total / 100).ToString(CultureInfo.InvariantCulture), GameRig.Gui.txtCoinmain!.text);
        Assert.Equal(total, Score.BestScore);
        Assert.Equal(total, rig.Saved(BestKey));
        Assert.Equal(Score.Texts, GameRig.Result.TEXTS.Select(t => t.text));
    }

    [Fact]
    public void A_category_line_uses_the_points_per_unit_set_on_its_category()
    {
        // 2.35 x 40 = 94 and 3 x 15 = 45, together 139; each category's index says which line is
        // its own.
        Score.AirTimeScore.value = 40f;
        Score.FlipScore.value = 15f;

        Finish(0, 2.346f, 0f, 3f, 0f);

        Assert.Equal("94 (2.35 SECONDS)", Score.Texts[Score.AirTimeScore.index]);
        Assert.Equal("45 (3 FLIPS)", Score.Texts[Score.FlipScore.index]);
        Assert.Equal(139, Score.TotalScore);
    }

    [Fact]
    public void A_trial_run_shows_zeros_credits_nothing_keeps_the_best_yet_feeds_the_mission_its_real_measures()
    {
        // Stored below what this run would score outside a trial (5000 + 235 + 600 + 400 + 300 =
        // 6535), so only the trial can keep the best at 1000.
        rig.Host.Prefs.SetInt(BestKey, 1000);
        CoinManager.Add(40);
        rig.Relaunch();
        Assert.Equal(1000, Score.BestScore);
        BadLogic.trying = true;
        var mission = MissionControl.Instance;
        float[] measures = [0f, 2f, 3f, 2.346f]; // by mission kind: bones, flips, seconds in the air

        Finish(5000, 2.346f, 2f, 3f, 1f);

        Assert.Equal(["0", "0", "0 (0 SECONDS)", "0 (0 FLIPS)", "0 (0 TIMES)", "0 (0 TIMES)"], Score.Texts);
        Assert.Equal(0, Score.TotalScore);
        Assert.Equal(0, Score.CoinsEarned);
        Assert.Equal(40, CoinManager.coin);
        Assert.Equal(40, rig.Saved(PrefKeys.Coin));
        Assert.Equal("40", GameRig.Gui.txtCoinmain!.text);
        Assert.Equal(1000, Score.BestScore);
        Assert.Equal(1000, rig.Saved(BestKey));
        Assert.Equal("BEST: 1000", Score.txtBestScore!.text);
        // Whichever mission is current, its kind picks the expected measure; air time arrives
        // unrounded, as 2.346 and not 2.35.
        Assert.Equal(measures[mission.indexMission], mission.curValue);
    }

    [Fact]
    public void Only_a_strictly_higher_total_rewrites_the_best_score()
    {
        rig.Host.Prefs.SetInt(BestKey, 1000);
        rig.Host.Prefs.Save();
        // The relaunch makes the manager take up the stored 1000, which it then holds in memory
        // whatever is written to the preferences afterwards.
        rig.Relaunch();
        // Marks the stored best behind the score manager's back: a rewrite would replace the mark.
        rig.Host.Prefs.SetInt(BestKey, -1);

        Finish(1000, 0f, 0f, 0f, 0f);
        Assert.Equal(-1, rig.Host.Prefs.GetInt(BestKey));
        Assert.Equal(1000, Score.BestScore);

        // Clears the finished run, so that the second one totals 1001 and beats the best by a
        // single point.
        Score._resetScore();
        Finish(1001, 0f, 0f, 0f, 0f);
        Assert.Equal(1001, Score.BestScore);
        Assert.Equal(1001, rig.Saved(BestKey));
        Assert.Equal("BEST: 1001", Score.txtBestScore!.text);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")]
    [InlineData("ar-SA")]
    public void Numbers_are_written_the_same_under_any_culture(string culture)
    {
        // Put back in the finally block even when an assert throws, so that no later test on this
        // thread runs under the foreign culture.
        var was = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);

            // 12345 + 150 + 600 + 400 = 13495 points and 134 coins; the 1.5 s matters because
            // German and Swedish would write it with a comma.
            Finish(12345, 1.5f, 2f, 3f, 0f);

            Assert.Equal(["134", "12345", "150 (1.5 SECONDS)", "600 (3 FLIPS)", "400 (2 TIMES)", "0 (0 TIMES)"], Score.Texts);
            Assert.Equal("13495", Score.txtScore.text);
            Assert.Equal("BEST: 13495", Score.txtBestScore!.text);
            Assert.Equal("134", GameRig.Gui.txtCoinmain!.text);
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = was;
        }
    }
}
