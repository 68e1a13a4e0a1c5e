using System.Globalization;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Shell;

namespace RagdollCrash.Tests.Scoring;

/// <summary>Map 0's progress meter on the result panel: points for good runs, the real-time fill while
/// the game is frozen, and Claim paying the map's reward (target 400, reward 150).</summary>
public sealed class LevelMeterTests : IDisposable
{
    const int Target = 400;
    const int Reward = 150;
    static readonly string LevelKey = PrefKeys.Level(0);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own rig.
    /// </summary>
    readonly GameRig rig = new();

    public void Dispose() => rig.Dispose();

    static ScoreEndGame Result => GameRig.Result;

    /// <summary>Ends a run of the damage and lets the meter and its counter run to the end in real time.</summary>
    int GoodRun(int damage = 300)
    {
        rig.EndRun(damage);
        rig.Seconds(2.5);
        return Result.LastGain;
    }

    [Theory]
    [InlineData(299, false, 0, 0)]
    [InlineData(300, false, 110, 114)]
    [InlineData(20000, false, 110, 114)]
    [InlineData(20000, true, 0, 0)]
    public void A_run_adds_points_only_from_300_damage_points_and_never_on_a_trial(int damage, bool trial, int least, int most)
    {
        // Set before the run ends, because the end depends on the flag and puts it back to false,
        // as the last line checks.
        BadLogic.trying = trial;

        int gain = GoodRun(damage);

        Assert.InRange(gain, least, most);
        // A weak run still writes its 0, while a trial leaves the key unwritten: 299 damage
        // expects 0 here, a trial null.
        Assert.Equal(trial ? null : gain, rig.Saved(LevelKey));
        Assert.Equal(gain.ToString(CultureInfo.InvariantCulture) + "/400", Result.txtRewardPoint.text);
        Assert.False(Result.Claim.interactable);
        Assert.Equal((float)gain / Target, Result.MeterFill);
        Assert.Equal(0f, rig.Host.Clock.timeScale);
        // After a trial the menu is the only way on, and the trial is over.
        Assert.Equal(!trial, rig.Host.IsShown("btnRePlay"));
        Assert.Equal(trial, rig.Host.IsShown("btnTomenu2"));
        Assert.False(BadLogic.trying);
    }

    [Fact]
    public void The_meter_fills_in_real_time_while_the_game_stands_frozen()
    {
        rig.EndRun(300);
        double frozenAt = rig.Host.Clock.time;
        float full = (float)Result.LastGain / Target;

        Assert.Equal(0f, Result.MeterFill);
        rig.Seconds(0.2);
        // A gain of 110 to 114 fills at least 110/400 = 0.275, so a margin of 0.03125 at both ends
        // proves the meter is on its way, neither still empty nor already full.
        Assert.InRange(Result.MeterFill, 0.03125f, full - 0.03125f);
        rig.Seconds(0.6);
        Assert.Equal(full, Result.MeterFill);
        Assert.Equal(frozenAt, rig.Host.Clock.time);
        Assert.Equal(0f, rig.Host.Clock.timeScale);
    }

    [Fact]
    public void Four_good_runs_reach_the_target_and_Claim_pays_the_reward_once_and_starts_the_meter_over()
    {
        CoinManager.Add(40);
        int points = 0;
        for (int run = 1; run <= 3; run++)
        {
            points += GoodRun();
            Assert.Equal(points, rig.Saved(LevelKey));
            Assert.False(Result.Claim.interactable, $"Claim is open after {run} runs with {points} points");
            rig.Host.Click("btnClaim");
            Assert.Equal(40, CoinManager.coin);
            rig.Again();
        }

        points += GoodRun();
        // Three runs give at most 342 points and four at least 440, so the fourth is the one that
        // opens Claim; the saved points pass 400 while the text and the meter stop there.
        Assert.InRange(points, Target, 4 * 114);
        Assert.Equal(points, rig.Saved(LevelKey));
        Assert.True(Result.Claim.interactable);
        Assert.Equal("400/400", Result.txtRewardPoint.text);
        Assert.Equal(1f, Result.MeterFill);

        rig.Host.Click("btnClaim");
        Assert.Equal(40 + Reward, CoinManager.coin);
        Assert.Equal(40 + Reward, rig.Saved(PrefKeys.Coin));
        Assert.Equal((40 + Reward).ToString(CultureInfo.InvariantCulture), GameRig.Gui.txtCoinmain!.text);
        Assert.Equal(0, rig.Saved(LevelKey));
        Assert.False(Result.Claim.interactable);
        Assert.Equal("0/400", Result.txtRewardPoint.text);

        rig.Seconds(2.5);
        Assert.Equal(0f, Result.MeterFill);
        Assert.Equal(0f, rig.Host.Clock.timeScale);
        Assert.False(Result.AnimGetCoin.activeSelf);
        Assert.Equal("0/400", Result.txtRewardPoint.text);
        rig.Host.Click("btnClaim");
        Assert.Equal(40 + Reward, CoinManager.coin);

        rig.Again();
        int next = GoodRun();
        Assert.Equal(next, rig.Saved(LevelKey));
        Assert.Equal((float)next / Target, Result.MeterFill);
    }

    [Fact]
    public void Claiming_while_the_points_are_still_counting_up_ends_at_zero_points_and_an_empty_meter()
    {
        // 290 saved points plus a gain of 110 to 114 make 400 to 404, enough to open Claim
        // although the display is still counting after 0.3 s.
        rig.Host.Prefs.SetInt(LevelKey, Target - 110);
        rig.EndRun(300);
        rig.Seconds(0.3);
        Assert.True(Result.Claim.interactable);

        rig.Host.Click("btnClaim");
        rig.Seconds(2.5);

        Assert.Equal(Reward, CoinManager.coin);
        Assert.Equal(0, rig.Saved(LevelKey));
        Assert.Equal(0f, Result.MeterFill);
        Assert.Equal(0f, rig.Host.Clock.timeScale);
        Assert.Equal("0/400", Result.txtRewardPoint.text);
    }

    /// <summary>A good run adds 110 points plus 0 to 4 steps of (map number + 1): a further map fills its
    /// meter in bigger steps. Every step is drawn, and nothing else.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(11)]
    public void A_good_runs_gain_is_110_plus_up_to_four_steps_that_grow_with_the_map_number(int map)
    {
        BadLogic.nameMap = map;
        var gains = new SortedSet<int>();
        for (int run = 0; run < 60; run++)
        {
            rig.Host.Prefs.SetInt(PrefKeys.Level(map), 0);
            ScoreManager.Instance.curScore = 300;
            Result.SetPointForCurrentLevel();
            gains.Add(Result.LastGain);
        }

        Assert.Equal(Enumerable.Range(0, 5).Select(k => 110 + k * (map + 1)), gains);
    }

    /// <summary>Claim opens when the meter's points reach the target exactly, not one point short.</summary>
    [Theory]
    [InlineData(Target - 1, false)]
    [InlineData(Target, true)]
    public void Claim_opens_at_exactly_the_target(int stored, bool open)
    {
        rig.Host.Prefs.SetInt(LevelKey, stored);
        // Below 300 damage points the run adds nothing: the meter holds what was stored.
        rig.EndRun(299);
        rig.Seconds(2.5);

        Assert.Equal(0, Result.LastGain);
        Assert.Equal(open, Result.Claim.interactable);
        Assert.Equal(open ? "400/400" : "399/400", Result.txtRewardPoint.text);
    }
}
