/*
 * Drives launches from pose 1 through a GameRig and checks what the finished run leaves behind:
 * the score manager's total and coins, the frozen clock, the result panel and the preferences. The
 * first test steps the run with a RunDriver so that it can listen for RunOver; the others use
 * rig.Launch and go on from the result by relaunching, playing again or returning to the menu. A
 * balance credited before each test lets earned coins be told from coins already owned.
 */
using System.Globalization;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;
using RagdollCrash.Tests.Shell;
using RagdollCrash.Tests.Start;

namespace RagdollCrash.Tests.Scoring;

/// <summary>A full-power launch from the crouching pose, played through the HUD to its result, over a
/// real preference file.</summary>
public sealed class RealRunResultTests : IDisposable
{
    const int StartBalance = 40;
    readonly GameRig rig = new();

    public RealRunResultTests() => CoinManager.Add(StartBalance);

    public void Dispose() => rig.Dispose();

    static string Inv(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void The_run_ends_frozen_behind_its_result_with_the_coins_credited_and_on_disk_before_the_next_frame()
    {
        var run = new RunDriver(rig.Host);
        run.SelectPose(1);
        int? savedAtEnd = null;
        // Subscribed before the launch, so the saved balance is read while the run is ending; a
        // save made on a later frame would come too late for it.
        Play.Rider.RunOver += _ => savedAtEnd = rig.Saved(PrefKeys.Coin);

        var result = run.Launch(1f);

        var score = ScoreManager.Instance;
        Assert.Equal("result", result.Outcome);
        Assert.True(score.TotalScore >= 1000, $"a full-power crash scored only {score.TotalScore}");
        // Whole-number division drops the rest: 1999 points would give 19 coins.
        Assert.Equal(score.TotalScore / 100, score.CoinsEarned);
        int balance = StartBalance + score.CoinsEarned;
        Assert.Equal(balance, CoinManager.coin);
        Assert.Equal(balance, savedAtEnd);
        Assert.Equal(Inv(balance), GameRig.Gui.txtCoinmain!.text);
        Assert.Equal(Inv(score.CoinsEarned), score.Texts[0]);

        Assert.True(rig.Host.IsShown("panelResult"), "no result panel");
        Assert.True(BadLogic.pause);
        Assert.Equal(0f, rig.Host.Clock.timeScale);
        Assert.Equal(score.Texts, GameRig.Result.TEXTS.Select(t => t.text));
        Assert.Equal(6, score.Texts.Count);
        Assert.All(score.Texts, line => Assert.NotEqual("", line));

        // One real second passes between the readings, and they must match exactly, so a clock
        // that merely ran slowly would show.
        double time = rig.Host.Clock.time;
        var at = Play.Rider.gameObject.position;
        rig.Seconds(1);
        Assert.Equal(time, rig.Host.Clock.time);
        Assert.Equal(at, Play.Rider.gameObject.position);
        Assert.Equal(0f, rig.Host.Clock.timeScale);
    }

    [Fact]
    public void The_coins_and_best_score_of_the_run_survive_a_new_launch_on_the_same_data_folder()
    {
        rig.Launch(pose: 1);
        int total = ScoreManager.Instance.TotalScore;
        int balance = CoinManager.coin;
        Assert.True(balance > StartBalance);

        // Wipes the static balance in memory, so that the coins can only come back from the saved
        // preferences.
        CoinManager.coin = 0;
        rig.Relaunch();

        Assert.Equal(balance, CoinManager.coin);
        Assert.Equal(Inv(balance), GameRig.Gui.txtCoinmain!.text);
        Assert.Equal(total, ScoreManager.Instance.BestScore);
        Assert.Equal("BEST: " + Inv(total), ScoreManager.Instance.txtBestScore!.text);
    }

    [Fact]
    public void Play_again_unfreezes_the_game_with_a_new_rider_parked_and_the_balance_kept()
    {
        rig.Launch(pose: 1);
        // Kept to show that Again brings another rider object instead of moving the finished one
        // back to the start.
        var old = Play.Rider;
        int balance = CoinManager.coin;

        rig.Again();

        Assert.False(rig.Host.IsShown("panelResult"));
        Assert.False(BadLogic.pause);
        Assert.Equal(1f, rig.Host.Clock.timeScale);
        Assert.NotSame(old, Play.Rider);
        Assert.True(Play.Rider.rg2d.isKinematic, "the new rider is not parked");
        Assert.True(rig.Host.IsShown("btnPlay"));
        Assert.Equal("0", ScoreManager.Instance.txtScore.text);
        Assert.Equal(balance, CoinManager.coin);
        double time = rig.Host.Clock.time;
        rig.Host.Step(10);
        Assert.True(rig.Host.Clock.time > time, "the game clock still stands");
    }

    [Fact]
    public void Menu_loads_the_start_scene_whose_play_button_opens_the_game_again()
    {
        rig.Launch(pose: 1);
        int balance = CoinManager.coin;
        rig.Seconds(0.3);

        rig.Host.Click("btnTomenu1");

        var start = rig.Host.CurrentScene!;
        Assert.Equal(GameScenes.Start, start.Name);
        Assert.Equal(0, start.BuildIndex);
        rig.Host.Step();
        // This launch opened on the game scene: the first menu adds the starting coins to what the run earned.
        Assert.Equal(Inv(balance + RagdollCrash.Game.Shell.StartManager.StartingCoins), start.Find("txtCoin")!.GetComponent<RagdollCrash.Engine.Ui.UiText>()!.text);

        Menu.PlayMap(rig.Host);
        rig.Host.Step(2);

        Assert.Equal(GameScenes.Game, rig.Host.CurrentScene!.Name);
        Assert.False(rig.Host.IsShown("panelResult"));
        // The run left the game paused at time scale 0, and neither the static flag nor the host's
        // clock belongs to a scene, so both have to be undone on the way back into the game.
        Assert.False(BadLogic.pause);
        Assert.Equal(1f, rig.Host.Clock.timeScale);
        Assert.True(Play.Rider.rg2d.isKinematic);
        Assert.True(rig.Host.IsShown("btnPlay"));
        // The same sum as in the menu: opening the game again must not add the starting coins a
        // second time.
        Assert.Equal(Inv(balance + RagdollCrash.Game.Shell.StartManager.StartingCoins), GameRig.Gui.txtCoinmain!.text);
    }
}
