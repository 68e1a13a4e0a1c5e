/*
 * Plays rewarded videos through AdsController by stepping frames and clicking, mostly on an
 * AdsRig, and checks the callbacks paid, the video's events and the log. A full watch reports
 * loaded, opening, started, rewarded and closed, and the next loaded follows after the reload
 * delay. The callback is paid at the close, not when the reward is earned. The controller instance
 * is static, so it is reset before each fresh one is made.
 */
using RagdollCrash.Engine;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Services;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Ads;

/// <summary>Rewarded videos end to end: the controller over the real sponsor screen in the game scene.</summary>
public sealed class RewardedVideoTests
{
    /// <summary>
    /// Compared with whole log lines, so it must match the controller's message to the letter.
    /// </summary>
    const string NotReady = "Reward based video ad is not ready yet";

    [Fact]
    public void A_full_watch_with_the_game_frozen_counts_down_in_real_time_pays_once_at_close_and_loads_the_next()
    {
        using var rig = new AdsRig();
        var production = GameSettings.LoadEmbedded().Ads.Production;
        Assert.Equal(production.AppId, rig.Ads.appId);
        Assert.Equal(production.RewardedVideoUnit, rig.Ads.videoReward);
        rig.WaitLoaded();
        rig.Freeze();
        double frozenAt = rig.Host.Clock.time;
        // Drops the line of the first load, so the log checked at the end has one loaded line, the
        // next video's. The event list is not cleared and still begins with loaded.
        rig.Log.Lines.Clear();
        int paid = 0;

        Assert.True(rig.Ads.ShowRewardBasedVideo(() => paid++));
        rig.Host.Frame();
        Assert.True(rig.ScreenUp);
        Assert.Equal("SKIP", rig.CloseButton.label);
        var digits = new List<string?> { rig.Digit };
        // Stops just short of the 5 seconds, and notes a digit only when it changes, so the list
        // shows each one once and in order.
        foreach (var dt in Play.FramesOf(4.9))
        {
            rig.Host.Frame(dt);
            if (rig.Digit != digits[^1]) digits.Add(rig.Digit);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], digits);
        Assert.DoesNotContain("rewarded", rig.Events);

        Assert.True(rig.Host.RunUntil(() => rig.Events.Contains("rewarded"), 0.5f));
        Assert.Equal("CLOSE", rig.CloseButton.label);
        // The reward is earned but not yet paid; that waits for the click on CLOSE.
        Assert.Equal(0, paid);
        rig.Host.Click(SponsorVideo.CloseButtonName);
        Assert.Equal(1, paid);
        Assert.False(rig.Ads.rewarded);
        Assert.False(rig.ScreenUp);

        // Half of the 1 second reload delay: long enough for the screen to fade out, too short for
        // the next video.
        rig.Seconds(0.5);
        Assert.Equal(0, rig.ScreenElements);
        Assert.False(rig.Ads.isVideoOk(), "the next video loaded without its delay");
        Assert.True(rig.Host.RunUntil(rig.Ads.isVideoOk, 1f));
        rig.Seconds(1);

        Assert.Equal(1, paid);
        Assert.Equal(["loaded", "opening", "started", "rewarded", "closed", "loaded"], rig.Events);
        Assert.Equal(
            ["HandleRewardBasedVideoOpened event received", "HandleRewardBasedVideoStarted event received", "HandleRewardBasedVideoClosed event received", "HandleRewardBasedVideoLoaded event received"],
            rig.Log.Lines.Where(l => l.StartsWith("HandleRewardBasedVideo", StringComparison.Ordinal)));
        // Scaled time stood still throughout, so the countdown and the reload delay cannot have
        // run on it.
        Assert.Equal(frozenAt, rig.Host.Clock.time);
    }

    [Fact]
    public void Skipping_during_the_countdown_pays_nothing_and_no_click_reaches_the_game_under_the_screen()
    {
        using var rig = new AdsRig();
        rig.WaitLoaded();
        int paid = 0, resets = 0;
        // A handler of the test's own counts the clicks that get through to a button of the game.
        rig.Host.CurrentScene!.Canvas.FindButton("btnNext")!.onClick += () => resets++;

        rig.Ads.ShowRewardBasedVideo(() => paid++);
        rig.Seconds(2);
        rig.Host.Click("btnNext");
        Assert.Equal(0, resets);
        Assert.Equal("SKIP", rig.CloseButton.label);
        rig.Host.Click(SponsorVideo.CloseButtonName);
        // Waits out both the full countdown and the reload delay, so a countdown still running
        // after the skip would show up as a reward.
        rig.Seconds(rig.Settings.SponsorSeconds + 1);

        Assert.Equal(0, paid);
        Assert.False(rig.Ads.rewarded);
        Assert.Equal(["loaded", "opening", "started", "closed", "loaded"], rig.Events);
        Assert.Equal(0, rig.ScreenElements);
        // The same click now arrives, which shows that it was the screen that held back the
        // earlier one.
        rig.Host.Click("btnNext");
        Assert.Equal(1, resets);
    }

    [Fact]
    public void A_show_that_is_not_ready_answers_false_and_still_replaces_the_stored_callback()
    {
        using var rig = new AdsRig();
        var paid = new List<string>();

        // The rig has only just made the controller, so the reload delay is not over and no video
        // is there yet.
        Assert.False(rig.Ads.ShowRewardBasedVideo(() => paid.Add("before load")));
        Assert.Equal(1, rig.Count(NotReady));
        Assert.False(rig.ScreenUp);

        rig.WaitLoaded();
        Assert.True(rig.Ads.ShowRewardBasedVideo(() => paid.Add("shown")));
        // The video on screen is used up: a second ask is refused, and its callback takes the place.
        Assert.False(rig.Ads.ShowRewardBasedVideo(() => paid.Add("asked while showing")));
        Assert.Equal(2, rig.Count(NotReady));
        rig.WatchAndClose();
        rig.Seconds(2);

        // There is one place for a callback and the last ask holds it, even a refused one; the two
        // before it are never paid.
        Assert.Equal(["asked while showing"], paid);
    }

    [Fact]
    public void Two_videos_in_a_row_each_pay_their_own_callback_once()
    {
        using var rig = new AdsRig();
        var paid = new List<string>();

        foreach (var name in new[] { "first", "second" })
        {
            // From the second round on, this sits out the reload delay that the close before it
            // began.
            rig.WaitLoaded();
            Assert.True(rig.Ads.ShowRewardBasedVideo(() => paid.Add(name)));
            rig.WatchAndClose();
        }
        // Longer than the reload delay, so a third video is ready at the end and a late second
        // payment would have shown.
        rig.Seconds(2);

        Assert.Equal(["first", "second"], paid);
        Assert.Equal(2, rig.Events.Count(e => e == "rewarded"));
        Assert.True(rig.Ads.isVideoOk());
    }

    [Fact]
    public void A_scene_load_under_the_screen_closes_it_unpaid_and_the_next_video_loads_across_scene_loads()
    {
        using var rig = new AdsRig();
        rig.WaitLoaded();
        int paid = 0;
        rig.Ads.ShowRewardBasedVideo(() => paid++);
        rig.Seconds(2);
        var oldScene = rig.Host.CurrentScene;

        rig.Host.LoadScene(GameScenes.Game);
        // The load takes effect in this frame, and the old scene's screen goes with it.
        rig.Host.Frame();
        Assert.NotSame(oldScene, rig.Host.CurrentScene);
        Assert.Equal("closed", rig.Events[^1]);
        Assert.False(rig.ScreenUp);
        // A second load lands in the middle of the reload delay.
        rig.Seconds(0.5);
        rig.Host.LoadScene(GameScenes.Game);
        rig.Host.Frame();
        // The wait gets through although the scene it began in is gone, so the delay does not
        // depend on a single scene.
        Assert.True(rig.Host.RunUntil(rig.Ads.isVideoOk, rig.Settings.ReloadSeconds + 0.5f));
        rig.Seconds(rig.Settings.SponsorSeconds);

        Assert.Equal(0, paid);
        Assert.Equal(["loaded", "opening", "started", "closed", "loaded"], rig.Events);
    }

    [Fact]
    public void A_controller_made_before_any_scene_loads_its_video_once_the_first_scene_is_up()
    {
        // Built by hand because the rig brings up the game scene before it makes the controller,
        // and here the controller has to come first.
        var host = new GameHost();
        using var log = new LogTap();
        host.RegisterScene("menu", _ => { });
        var settings = GameSettings.LoadEmbedded().Ads;
        AdsController.ResetForLaunch();
        var ads = new AdsController(new SponsorVideo(settings), settings);
        Assert.Same(ads, AdsController.Instance);

        host.LoadScene("menu");
        Assert.True(host.RunUntil(ads.isVideoOk, settings.ReloadSeconds + 0.5f));
        Assert.Single(log.Lines, "HandleRewardBasedVideoLoaded event received");
        host.Shutdown();
    }

    [Fact]
    public void A_second_controller_keeps_the_first_one_and_does_nothing()
    {
        using var rig = new AdsRig();
        rig.WaitLoaded();
        rig.Log.Lines.Clear();
        var other = new SponsorVideo(rig.Settings);
        var otherEvents = new List<string>();
        // Recording starts before the second controller exists, so even an event raised while it
        // is being made would be caught.
        AdsRig.Record(other, otherEvents);

        var second = new AdsController(other, rig.Settings);
        Assert.Same(rig.Ads, AdsController.Instance);
        Assert.False(second.ShowRewardBasedVideo(() => { }));
        Assert.False(second.ADSReady());
        // Past the reload delay, by which time a load begun by the second controller would have
        // been reported.
        rig.Seconds(2);

        Assert.Empty(otherEvents);
        Assert.False(other.IsLoaded);
        // Not even the refused show above wrote its usual line.
        Assert.Empty(rig.Log.Lines);
        Assert.True(rig.Ads.ShowRewardBasedVideo(() => { }));
    }

    [Fact]
    public void Without_identifiers_no_video_loads_and_every_ask_logs_why()
    {
        var noIds = GameSettings.Parse("""
            { "ads": { "test": { "appId": "", "rewardedVideoUnit": "" },
                       "production": { "appId": "", "rewardedVideoUnit": "" },
                       "sponsorSeconds": 5, "reloadSeconds": 1 } }
            """);
        using var rig = new AdsRig(noIds);
        // The prefix is 64 characters long, so a line of more than 70 carries a reason of at least
        // 7.
        bool Failed(string l) => l.StartsWith("HandleRewardBasedVideoFailedToLoad event received with message: ", StringComparison.Ordinal) && l.Length > 70;
        // This one comes from the load tried while the rig was being set up.
        Assert.Single(rig.Log.Lines, Failed);

        // Asking for readiness tries to load again, hence the second failure line.
        Assert.False(rig.Ads.ADSReady());
        Assert.Equal(2, rig.Log.Lines.Count(Failed));
        rig.Seconds(2);
        Assert.False(rig.Ads.ShowRewardBasedVideo(() => { }));
        Assert.Equal(1, rig.Count(NotReady));
    }
}
