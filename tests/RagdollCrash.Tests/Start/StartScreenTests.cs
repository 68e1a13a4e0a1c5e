/*
 * Drives the start scene headless through StartRig and checks what a press or a wait does to
 * coins, labels and panels. Each test launches its own rig, usually with a saved file that decides
 * which launch it is: without FIRSTTIME the starting coins are granted, and a DAILYDATE equal to
 * the rig's calendar day stands for a day already begun. Steps go through button clicks and key
 * taps, or straight to StartManager when a button would stand in the way. Money is compared in up
 * to three places: CoinManager's balance, the preference file read back after a flush, and the
 * text on screen.
 */
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Services;
using RagdollCrash.Game;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Start;

/// <summary>The start screen: the first launch, the timed reward over real time, its panels and links.</summary>
public sealed class StartScreenTests
{
    [Fact]
    public void The_first_launch_grants_768_coins_and_starts_the_daily_cycle_once()
    {
        // No saved values are passed, so the launch finds an empty folder. The date is fixed
        // because the day 9, the month 3 and the LastDay text below are all read from the rig's
        // calendar.
        using var rig = new StartRig(new DateTime(2026, 3, 9, 8, 0, 0));
        Assert.True(StartManager.Instance!.firstTimePlayGame);
        Assert.Equal(768, CoinManager.coin);
        Assert.Equal(768, rig.SavedInt(PrefKeys.Coin));
        Assert.Equal(1, rig.SavedInt(PrefKeys.FirstTime));
        Assert.Equal(1, rig.SavedInt(PrefKeys.DayCount));
        Assert.Equal(9, rig.SavedInt(PrefKeys.DayLate));
        Assert.Equal(3, rig.SavedInt(PrefKeys.MonthLate));
        Assert.Equal("2026-03-09", rig.Saved(PrefKeys.LastDay)!.GetValue<string>());
        Assert.Equal("768", rig.Text("txtCoin"));
        // The full start screen unless the mode switch asks for the reduced one.
        Assert.True(rig.Shown("StartMenu"));
        Assert.False(rig.Shown("panelFake"));

        // Spent down, the balance is not topped up again by a later launch.
        CoinManager.coin = 40;
        // The next launch is a new host that reads the same folder, so the spent balance has to
        // reach the preferences before it. Launch itself writes no values, unlike Write.
        CoinManager.UpCoin();
        rig.Launch();
        Assert.False(StartManager.Instance!.firstTimePlayGame);
        Assert.Equal(40, CoinManager.coin);
        Assert.Equal("40", rig.Text("txtCoin"));
    }

    [Fact]
    public void A_first_menu_after_a_run_adds_the_starting_coins_to_what_the_run_saved()
    {
        // COIN is present but FIRSTTIME is not, so the launch still counts as the first. The grant
        // must add to the balance, not replace it: 95 + 768 = 863.
        using var rig = new StartRig(saved: new Dictionary<string, object> { ["COIN"] = 95 });
        Assert.True(StartManager.Instance!.firstTimePlayGame);
        Assert.Equal(95 + 768, rig.SavedInt(PrefKeys.Coin));
    }

    [Fact]
    public void The_timed_reward_is_due_every_300_real_seconds_even_frozen_and_pays_100_200_300()
    {
        // The stored 500 is there to be discarded. COIN starts at 0 so that the balance always
        // equals the sum of the rewards claimed below.
        using var rig = new StartRig(saved: new Dictionary<string, object> { ["FIRSTTIME"] = 1, ["COIN"] = 0, ["CountDownCoin"] = 500, ["DAILYDATE"] = "2026-12-23", ["DAY 1"] = 1, ["DAYCOUNT"] = 1 });
        // A launch starts the amounts over, whatever the last launch reached.
        Assert.Equal("+100", rig.Text("txtCoinReward"));
        // The stored amount goes back to 0 while the label already offers 100; only a claim stores
        // the next amount.
        Assert.Equal(0, rig.SavedInt(PrefKeys.CountDownCoin));
        // The map list freezes the menu; the countdown goes on in real time.
        rig.Host.Click("btnPlay");
        Assert.Equal(0f, rig.Host.Clock.timeScale);

        int paid = 0;
        foreach (int reward in new[] { 100, 200, 300 })
        {
            // Taken anew in each round, because a claim starts the next wait. Just over 235 of the
            // 300 seconds leave 65, shown as 01:05; 60 more leave 00:05, and the last 5 make the
            // reward due.
            double start = rig.Host.Clock.realtimeSinceStartup;
            rig.Host.RunUntil(() => rig.Host.Clock.realtimeSinceStartup - start >= 235.05, 240f, 0.25f);
            Assert.Equal("01:05", rig.Text("txtTimeCountDown"));
            rig.Seconds(60, 0.25);
            Assert.Equal("00:05", rig.Text("txtTimeCountDown"));
            Assert.False(rig.Button("btnCountDownReward").interactable);
            rig.Seconds(5, 0.25);
            Assert.Equal("Claim", rig.Text("txtTimeCountDown"));
            Assert.True(rig.Button("btnCountDownReward").interactable);

            // Calling the method directly bypasses the button's interactable flag, so the second
            // call shows that the claim itself refuses to pay twice.
            StartManager.Instance!.ClickGetReward();
            StartManager.Instance!.ClickGetReward();
            paid += reward;
            Assert.Equal(paid, CoinManager.coin);
            Assert.Equal(paid, rig.SavedInt(PrefKeys.Coin));
            // The amount grows by 100 with each claim: after 100, 200 and 300 are paid, the stored
            // values are 200, 300 and 400.
            Assert.Equal(reward + 100, rig.SavedInt(PrefKeys.CountDownCoin));
            Assert.Equal("+" + (reward + 100), rig.Text("txtCoinReward"));
            Assert.False(rig.Button("btnCountDownReward").interactable);
        }
    }

    /// <summary>
    /// Zero and negative stored times must all count as due. int.MinValue is the extreme, where
    /// taking one more second off would wrap round to a large positive wait.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-40)]
    [InlineData(int.MinValue)]
    public void A_return_from_the_game_keeps_the_next_amount_and_a_reward_due_during_play_shows_Claim_on_the_first_tick(int storedTime)
    {
        using var rig = new StartRig(saved: new Dictionary<string, object> { ["FIRSTTIME"] = 1, ["COIN"] = 0, ["DAILYDATE"] = "2026-12-23", ["DAY 1"] = 1, ["DAYCOUNT"] = 1 });
        // Set after the launch, since a launch resets this amount, whereas a return from the game
        // scene has to keep it.
        PlayerPrefs.SetInt(PrefKeys.CountDownCoin, 300);
        Menu.PlayMap(rig.Host);
        rig.Seconds(1.5);
        // The game scene counts the same seconds and shows them.
        Assert.Equal("FREE COINS IN 04:59", rig.Text("txtRewardTime"));
        rig.Seconds(15, 0.25);
        // Overwrites the running countdown just before leaving, so the start scene picks up a wait
        // that has already run out.
        PlayerPrefs.SetInt(PrefKeys.Time, storedTime);
        GUIManager.Instance.ClickToMenu();
        rig.Host.Step(2);

        Assert.Equal(GameScenes.Start, rig.Host.CurrentScene!.Name);
        Assert.Equal("+300", rig.Text("txtCoinReward"));
        Assert.False(rig.Button("btnCountDownReward").interactable);
        // The button is still closed on arrival; a little over one second lets the first tick turn
        // the due reward into Claim.
        rig.Seconds(1.05);
        Assert.Equal("Claim", rig.Text("txtTimeCountDown"));
        Assert.True(rig.Button("btnCountDownReward").interactable);
        // The wait starts over at once: leaving now loses the amount's turn but not the amount.
        Assert.Equal(300, PlayerPrefs.GetInt(PrefKeys.Time));
    }

    [Fact]
    public void The_menu_panels_open_close_pay_and_link_as_their_buttons_say()
    {
        using var rig = new StartRig(saved: new Dictionary<string, object> { ["FIRSTTIME"] = 1, ["COIN"] = 10, ["DAILYDATE"] = "2026-12-23", ["DAY 1"] = 1, ["DAYCOUNT"] = 1 });
        var start = StartManager.Instance!;

        start.SetGiftCoin(250);
        start.PanelGift(true);
        Assert.Equal("+250", rig.Text("txtGiftCoin"));
        rig.Host.Click("btnGetGift");
        Assert.False(rig.Shown("panelGift"));
        Assert.Equal(260, CoinManager.coin);
        Assert.Equal(260, rig.SavedInt(PrefKeys.Coin));
        // The gift is paid once.
        start.GetGift();
        Assert.Equal(260, CoinManager.coin);
        // The balance and the file are checked right after the click, the coin label only after
        // this wait.
        rig.Seconds(1.4);
        Assert.Equal("260", rig.Text("txtCoin"));

        rig.Host.Click("btnMoreGame");
        Assert.Equal([start.linkmoreGame], ((HeadlessShell)rig.Host.Shell).Opened);
        Assert.StartsWith("https://", start.linkmoreGame);
        // A link that is not a web address (the remote configuration gives it) is never opened.
        start.linkmoreGame = "file:///etc/passwd";
        rig.Host.Click("btnMoreGame");
        Assert.Single(((HeadlessShell)rig.Host.Shell).Opened);

        // Esc asks first; No keeps the game; Yes quits.
        rig.Tap(Key.Escape);
        Assert.True(rig.Shown("panelExit"));
        rig.Host.Click("btnExitNo");
        Assert.False(rig.Shown("panelExit"));
        Assert.False(rig.Host.QuitRequested);
        rig.Tap(Key.Escape);
        rig.Host.Click("btnExitYes");
        Assert.True(rig.Host.QuitRequested);
    }

    /// <summary>
    /// Keys tapped in order once the question is open, and whether the game then quits. Left or Tab
    /// moves from NO to YES, and Right on NO stays there, so Left, Right, Enter ends on NO. Y, N
    /// and Escape answer whatever has the focus.
    /// </summary>
    public static readonly TheoryData<Key[], bool> QuitAnswers = new()
    {
        // Esc to close a panel that was not open, then Enter to play: the question's NO has the focus.
        { [Key.Enter], false },
        { [Key.Space], false },
        { [Key.Escape], false },
        { [Key.N], false },
        { [Key.Y], true },
        { [Key.Left, Key.Enter], true },
        { [Key.Right, Key.Enter], false },
        { [Key.Left, Key.Right, Key.Enter], false },
        { [Key.Tab, Key.Space], true },
        { [Key.Left, Key.N], false },
        { [Key.Left, Key.Escape], false },
    };

    [Theory]
    [MemberData(nameof(QuitAnswers))]
    public void The_quit_question_answers_the_focused_button_no_first_and_has_a_key_for_each_answer(Key[] keys, bool quits)
    {
        using var rig = new StartRig();
        // With nothing saved, the launch opens the daily panel, which must be gone before Esc can
        // raise the quit question.
        rig.CloseDaily();
        rig.Tap(Key.Escape);
        Assert.True(rig.Shown("panelExit"));
        var focus = rig.Host.CurrentScene!.Find("exitFocus")!.GetComponent<RagdollCrash.Engine.Ui.UiImage>()!;
        var no = rig.Button("btnExitNo");
        Assert.Equal(no.anchoredPosition, focus.anchoredPosition);

        // Each tap spends one frame on the press and one on the release, so the keys are handled
        // one after another.
        foreach (var key in keys) rig.Tap(key);

        Assert.Equal(quits, rig.Host.QuitRequested);
        if (!quits)
        {
            Assert.False(rig.Shown("panelExit"));
            // Asked again, it starts from NO again.
            rig.Tap(Key.Escape);
            Assert.Equal(no.anchoredPosition, focus.anchoredPosition);
        }
    }

    [Fact]
    public void A_watched_video_pays_its_bonus_and_one_that_is_not_ready_pays_nothing()
    {
        using var rig = new StartRig(saved: new Dictionary<string, object> { ["FIRSTTIME"] = 1, ["COIN"] = 0, ["DAILYDATE"] = "2026-12-23", ["DAY 1"] = 1, ["DAYCOUNT"] = 1 });
        // Not loaded yet at launch.
        rig.Host.Click("btnWatchVideo");
        rig.Seconds(0.5);
        Assert.Equal(0, CoinManager.coin);

        // WatchVideo first waits for a video to load, which the click above did not do, and closes
        // it only when its button reads CLOSE.
        rig.WatchVideo(() => rig.Host.Click("btnWatchVideo"));
        Assert.Equal(200, CoinManager.coin);
        Assert.Equal(200, rig.SavedInt(PrefKeys.Coin));
        rig.WatchVideo(() => rig.Host.Click("btnFreeCoins"));
        // The first video's 200 is taken off, leaving this button's own bonus, which may be
        // anything from 100 to 250 inclusive.
        Assert.InRange(CoinManager.coin - 200, 100, 250);
    }
}
