/*
 * Plays short runs in the game scene and checks what their end leaves on the result panel, in the
 * static state of BadLogic and CoinManager, and in the preference file. The tests write stored
 * values or static flags first, then load or enter the scene so that it starts from them.
 * GameRig.EndRun sets the score and calls the end-of-run handler without simulating a crash, and
 * Again leads from the panel into the next run. Panels and counters that move with time are read
 * after rig.Seconds has played the frames.
 */
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Start;

namespace RagdollCrash.Tests.Shell;

/// <summary>What the game scene does around the result panel: its title, the every-seventh-run offer,
/// the video coins, and the rest countdown kept under "time".</summary>
public sealed class ResultPanelFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so stored coins, unlocks and
    /// counts start from an empty folder of the case's own.
    /// </summary>
    readonly GameRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(false, "DISMOUNT COMPLETED!")]
    [InlineData(true, "CRASH COMPLETED!")]
    public void The_title_and_the_map_meter_follow_the_mode(bool fake, string title)
    {
        BadLogic.fake = fake;
        // The mode is set before this load, so the scene comes up in it rather than changing over
        // midway.
        rig.Host.LoadScene(GameScenes.Game);
        rig.Host.Step(2);

        rig.EndRun(500);

        Assert.Equal(title, GameRig.Result.txtTitle.text);
        // The meter panel goes with the mode that is not fake: fake = true expects it inactive.
        Assert.Equal(!fake, GameRig.Result.goPanelVe!.activeSelf);
    }

    [Fact]
    public void The_seventh_finished_run_offers_a_locked_map_with_its_picture()
    {
        for (int run = 1; run <= 7; run++)
        {
            rig.EndRun(500);
            // The seventh panel is left standing, because the offer checked below appears over it;
            // runs 1 to 6 go on to a new run.
            if (run < 7) rig.Again();
        }
        rig.Seconds(0.5);
        Assert.True(rig.Host.IsShown("PanelTryMap"));
        var picture = rig.Host.CurrentScene!.Find("PanelTryMap")!.FindChild("imgMap")!.GetComponent<RagdollCrash.Engine.Ui.UiPicture>()!;
        Assert.True(picture.IsActiveAndEnabled);
        // mapTrying is an index into the catalogue's maps. The expected picture is drawn afresh
        // for that map, so the two are compared by shape count and size, not by reference.
        var offered = rig.Host.GetService<MapCatalogue>()!.Maps[BadLogic.mapTrying];
        var expected = RagdollCrash.Game.Screens.MapListScreen.Picture(rig.Host, offered);
        Assert.NotNull(picture.picture);
        Assert.Equal(expected.Shapes.Count, picture.picture!.Shapes.Count);
        Assert.Equal(expected.Size, picture.picture.Size);
    }

    [Fact]
    public void The_seventh_finished_run_starts_the_count_over_and_offers_no_trial_without_a_locked_map()
    {
        // Every map bought: there is no locked map to offer.
        foreach (var name in MapNames.Current) PlayerPrefs.SetInt(PrefKeys.Unlocked(name), 1);
        // The unlocks are stored before the scene is loaded again, so that ShowTry is judged with
        // no map locked.
        rig.Host.LoadScene(GameScenes.Game);
        rig.Host.Step(2);
        Assert.False(GameRig.Gui.ShowTry);
        for (int run = 1; run <= 6; run++)
        {
            rig.EndRun(500);
            Assert.Equal(run, BadLogic.countShowtry);
            rig.Again();
        }

        // A trial run is not counted; after it the way on is the menu.
        BadLogic.trying = true;
        rig.EndRun(500);
        // The trial leaves the count at 6, so the next ordinary run is the seventh and takes it to
        // 0, not 7.
        Assert.Equal(6, BadLogic.countShowtry);
        rig.Seconds(0.3);
        rig.Host.Click("btnTomenu2");
        Menu.PlayMap(rig.Host);
        rig.Host.Step(2);

        rig.EndRun(500);
        Assert.Equal(0, BadLogic.countShowtry);
        Assert.False(rig.Host.IsShown("PanelTryMap"));
        // Looks again a second later, since an offer that opens with a delay would slip past the
        // first check.
        rig.Seconds(1);
        Assert.False(rig.Host.IsShown("PanelTryMap"));
    }

    [Fact]
    public void A_video_watched_from_the_result_panel_pays_200_coins_once()
    {
        var ads = AdsController.Instance!;
        var settings = GameSettings.LoadEmbedded().Ads;
        // A balance other than zero shows that the reward is added to it: 40 + 200 = 240.
        CoinManager.Add(40);
        // No video yet at the end of the first run: no button for one.
        rig.EndRun(500);
        Assert.False(ads.isVideoOk());
        Assert.False(rig.Host.IsShown("btnGetCoin"));
        rig.Again();

        // The wait follows the embedded ad settings, with a second to spare, so a changed reload
        // time does not break the test.
        Assert.True(rig.Host.RunUntil(ads.isVideoOk, settings.ReloadSeconds + 1f), "no video loaded");
        rig.EndRun(500);
        rig.Seconds(0.3);
        Assert.True(rig.Host.IsShown("btnGetCoin"));
        rig.Host.Click("btnGetCoin");
        Assert.True(rig.Host.IsShown(SponsorVideo.ScreenName));
        var close = rig.Host.CurrentScene!.Canvas.FindButton(SponsorVideo.CloseButtonName)!;
        Assert.True(rig.Host.RunUntil(() => close.label == "CLOSE", settings.SponsorSeconds + 0.5f), "the countdown did not finish");
        // The finished countdown alone pays nothing: the balance is still 40 until the close
        // button is clicked.
        Assert.Equal(40, CoinManager.coin);
        rig.Host.Click(SponsorVideo.CloseButtonName);

        Assert.Equal(240, CoinManager.coin);
        Assert.Equal(240, rig.Saved(PrefKeys.Coin));
        rig.Seconds(1.5);
        Assert.Equal("240", GameRig.Gui.txtCoinmain!.text);

        // The used video is gone: the button shows nothing until the next has loaded.
        rig.Host.Click("btnGetCoin");
        // Longer than a whole sponsor video lasts, so a second payment would have had time to
        // arrive.
        rig.Seconds(settings.SponsorSeconds + 1);
        Assert.Equal(240, CoinManager.coin);
        Assert.Equal(240, rig.Saved(PrefKeys.Coin));
        Assert.Equal(0f, rig.Host.Clock.timeScale);
    }

    [Fact]
    public void The_time_count_is_5_on_entering_the_game_and_reaches_0_after_5_real_seconds_then_stays()
    {
        // The start screen leaves the timed reward's seconds under "time"; the game scene counts them on.
        for (int entry = 1; entry <= 2; entry++)
        {
            // The second pass starts with the stored count at 0 from the first, and shows that a
            // new 5 is counted down again.
            GameRig.Gui.ClickToMenu();
            rig.Host.Step(2);
            // Stored while the menu is up, because the game scene takes the value over on
            // entering.
            RagdollCrash.Game.Shell.PlayerPrefs.SetInt(PrefKeys.Time, 5);
            Menu.PlayMap(rig.Host);
            rig.Host.Step();
            Assert.Equal(5, GameRig.Gui.TimeLeft);
            // Real time: it counts while the game stands frozen.
            GameRig.Gui.showPause();
            // The 0.05 carries the clock past the second tick: 5 - 2 = 3. Three seconds more make
            // 5.05, which gives 0, and a further three must not take it below that.
            rig.Seconds(2.05);
            Assert.Equal(3, GameRig.Gui.TimeLeft);
            Assert.Equal(3, rig.Saved(PrefKeys.Time));
            rig.Seconds(3);
            Assert.Equal(0, GameRig.Gui.TimeLeft);
            Assert.Equal(0, rig.Saved(PrefKeys.Time));
            rig.Seconds(3);
            Assert.Equal(0, rig.Saved(PrefKeys.Time));
            GameRig.Gui.hidePause();
        }
    }

    [Fact]
    public void Stored_values_at_the_ends_of_the_range_stay_there_instead_of_wrapping()
    {
        // Both values sit where one more step would wrap: adding 5000 points to int.MaxValue would
        // turn negative, and taking 1 from int.MinValue would give a huge positive time. The meter
        // must stay full and the time must come out as 0.
        PlayerPrefs.SetInt(PrefKeys.Level(0), int.MaxValue);
        PlayerPrefs.SetInt(PrefKeys.Time, int.MinValue);
        rig.Host.LoadScene(GameScenes.Game);
        rig.Host.Step(2);

        rig.EndRun(5000);
        rig.Seconds(1.5);
        Assert.Equal(int.MaxValue, rig.Saved(PrefKeys.Level(0)));
        Assert.True(GameRig.Result.Claim.interactable, "a full meter must be claimable");
        Assert.Equal(0, rig.Saved(PrefKeys.Time));
    }
}
