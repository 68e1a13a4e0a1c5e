/*
 * Checks how missions are drawn, measured against their targets and paid for, in a scene that
 * holds just the banner. NewBanner builds a host from a seed and returns the control; the tests
 * then force a mission or take the drawn one, pass a run's three measures to SetCurValue and
 * compare the control's fields with the banner's texts. The coin total is the static
 * CoinManager.coin, which outlives a host, so the tests that check payment set it before they
 * start. The draw test walks through many missions with RefeshMission and gathers what it saw for
 * each kind.
 */
using System.Text.RegularExpressions;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Missions;

/// <summary>Missions in a scene holding only the mission banner: progress, rounding, payment, draws.</summary>
public sealed partial class MissionTests
{
    /// <summary>
    /// The scene's build callback catches the control in a local, and the return relies on
    /// LoadScene having run that callback by then. Equal seeds give equal missions; a mission is
    /// already drawn when this returns, so callers can read one at once.
    /// </summary>
    internal static (GameHost host, MissionControl control) NewBanner(int seed = 1)
    {
        var host = new GameHost(new GameHostOptions { Seed = seed });
        MissionControl? control = null;
        host.RegisterScene("mission", s =>
        {
            var hud = s.CreateObject("HUD");
            control = MissionBanner.Build(s, hud);
            s.Awaken(hud);
        });
        host.LoadScene("mission");
        return (host, control!);
    }

    static MissionManager Banner(MissionControl c) => c.missionMan;

    [Fact]
    public void The_fly_mission_to_8_is_done_by_3_4_and_4_2_seconds_in_the_air_and_the_banner_keeps_it_until_reset()
    {
        var (_, control) = NewBanner();
        var banner = Banner(control);
        CoinManager.coin = 10;
        control.ForceMission(MissionControl.TimeInAir, 8, 150);
        control.setInfoMission();
        // Tapped only after the setup, because the next check compares the whole list of lines and
        // not just the last one.
        using var log = new LogTap();

        // The third measure is the time in the air, the open kind; 5 and 6 belong to the other two
        // kinds and must not count. 3.4 is shown rounded, as 3.
        control.SetCurValue(5f, 6f, 3.4f);
        Assert.Equal(["Khong hoan thanh ==!"], log.Lines);
        Assert.Equal("(3/8)", banner.txtStatic.text);
        Assert.False(control.completed);
        Assert.Equal(10, CoinManager.coin);

        // Progress adds up over runs before it is rounded: 3.4 + 4.2 = 7.6, which rounds to 8 and
        // completes the mission. Rounding each run first would give 3 + 4 = 7 and leave it open.
        control.SetCurValue(5f, 6f, 4.2f);
        Assert.Equal("Nhiem vu hoan thanh!", log.Lines[^1]);
        Assert.Equal(160, CoinManager.coin);
        Assert.True(control.completed);
        // The banner still shows the finished mission, in the completed colour...
        Assert.Equal("FLY 8 SECONDS!", banner.txtInfoMission.text);
        Assert.Equal("(8/8)", banner.txtStatic.text);
        Assert.Equal("150", banner.txtCoinCompleted.text);
        Assert.Equal(banner.colorCompleted, banner.txtStatic.color);
        Assert.Equal(banner.colorCompleted, banner.txtInfoMission.color);
        // ...while the next one is already open with no progress.
        Assert.Equal(0f, control.curValue);
        Assert.Equal("(0/" + control.ValueComplete + ")", control.status);

        // Until this call the banner and the control describe different missions; afterwards text,
        // progress and reward on the banner are those of the control's open one.
        control.resetsaukhiHoanthanh();
        Assert.False(control.completed);
        Assert.Equal(control.infoMission, banner.txtInfoMission.text);
        Assert.Equal(control.status, banner.txtStatic.text);
        Assert.Equal(control.coinComplete.ToString(), banner.txtCoinCompleted.text);
        Assert.Equal(Color32.White, banner.txtStatic.color);
        Assert.Equal(Color32.White, banner.txtInfoMission.color);
    }

    /// <summary>
    /// Half to even sends both 7.5 and 8.5 to 8, so 8.5 flips meet a target of 8 but not one of 9;
    /// rounding halves up would complete the second row too. 6.5 goes down to 6, and 7.49 is under
    /// the half and gives 7.
    /// </summary>
    [Theory]
    [InlineData(MissionControl.BoneBreaking, 7.5f, 8, "(8/8)", true)]
    [InlineData(MissionControl.Flips, 8.5f, 9, "(8/9)", false)]
    [InlineData(MissionControl.Flips, 8.5f, 8, "(8/8)", true)]
    [InlineData(MissionControl.TimeInAir, 6.5f, 8, "(6/8)", false)]
    [InlineData(MissionControl.TimeInAir, 7.49f, 8, "(7/8)", false)]
    public void Progress_counts_only_the_open_kind_and_rounds_half_to_even(int kind, float measure, int target, string shown, bool completes)
    {
        var (_, control) = NewBanner();
        control.ForceMission(kind, target, 100);
        // The other two measures are far past any target: only the open kind's may count.
        float Pick(int k) => k == kind ? measure : 1000f;

        control.SetCurValue(Pick(MissionControl.BoneBreaking), Pick(MissionControl.Flips), Pick(MissionControl.TimeInAir));

        Assert.Equal(shown, Banner(control).txtStatic.text);
        Assert.Equal(completes, control.completed);
    }

    [Fact]
    public void A_run_far_past_the_target_pays_the_drawn_reward_once()
    {
        var (_, control) = NewBanner(seed: 5);
        CoinManager.coin = 0;
        // Read before the run, since completing a mission opens the next one and replaces the
        // control's reward.
        int reward = control.coinComplete;
        string rewardShown = Banner(control).txtCoinCompleted.text;
        using var log = new LogTap();

        // With all three measures at 1000 the drawn kind does not matter, as no target goes above
        // 27. The zeros that follow go to the newly opened mission, which they cannot complete, so
        // a second payment would show in the total.
        control.SetCurValue(1000f, 1000f, 1000f);
        control.SetCurValue(0f, 0f, 0f);

        Assert.Equal(reward, CoinManager.coin);
        Assert.Equal(reward.ToString(), rewardShown);
        Assert.Equal(["Nhiem vu hoan thanh!", "Khong hoan thanh ==!"], log.Lines);
        Assert.Equal(reward, GameHost.Current!.Prefs.GetInt("COIN"));
    }

    /// <summary>
    /// Accepts any of the words with either unit, so "FLY 9 TIME!" would match; the draw test
    /// therefore compares the word and unit with those of the mission's kind.
    /// </summary>
    [GeneratedRegex(@"^(BODY BREAKING|ROLL|FLY) ([0-9]+) (TIME|SECONDS)!$")]
    private static partial Regex MissionText();

    [Fact]
    public void Drawn_missions_cover_exactly_their_ranges_and_follow_the_scene_seed()
    {
        (string word, string unit, int lo, int hi, int rewardLo, int rewardHi)[] kinds =
        [
            default,
            ("BODY BREAKING", "TIME", 10, 24, 50, 249),
            ("ROLL", "TIME", 8, 27, 60, 299),
            ("FLY", "SECONDS", 8, 25, 100, 359),
        ];
        // Slot 0 stays empty in these arrays and in the table above, so that indexMission, which
        // runs from 1 to 3, can be used as the index directly.
        var targets = new HashSet<int>[4];
        var rewards = new HashSet<int>[4];
        for (int k = 1; k <= 3; k++) { targets[k] = new(); rewards[k] = new(); }
        var firsts = new List<string>();

        for (int seed = 1; seed <= 12; seed++)
        {
            var (_, control) = NewBanner(seed);
            firsts.Add(control.infoMission + control.coinComplete);
            for (int i = 0; i < 1500; i++)
            {
                int k = control.indexMission;
                Assert.InRange(k, 1, 3);
                var m = MissionText().Match(control.infoMission);
                Assert.True(m.Success, control.infoMission);
                int target = int.Parse(m.Groups[2].Value);
                Assert.Equal((kinds[k].word, kinds[k].unit), (m.Groups[1].Value, m.Groups[3].Value));
                Assert.Equal(target, control.ValueComplete);
                Assert.Equal(control.tempMission, new MISSION { infoMission = control.infoMission, coinCompleted = control.coinComplete, valueComplete = target });
                Assert.Equal("(0/" + target + ")", control.status);
                targets[k].Add(target);
                rewards[k].Add(control.coinComplete);
                // Drawing comes last in the loop, so the first pass checks the mission drawn while
                // the scene was built.
                control.RefeshMission();
            }
        }

        for (int k = 1; k <= 3; k++)
        {
            // Targets must fill their range with no gap and nothing outside it: for ROLL, 8 to 27,
            // that is 20 different values. Rewards are held only to their lowest and highest
            // value.
            Assert.Equal(Enumerable.Range(kinds[k].lo, kinds[k].hi - kinds[k].lo + 1), targets[k].Order());
            Assert.Equal((kinds[k].rewardLo, kinds[k].rewardHi), (rewards[k].Min(), rewards[k].Max()));
        }
        Assert.True(firsts.Distinct().Count() > 4, "the first missions hardly differ between seeds");
        var again = NewBanner(3).control;
        // Seeds start at 1, so index 2 holds the first mission of seed 3.
        Assert.Equal(firsts[2], again.infoMission + again.coinComplete);
    }
}
