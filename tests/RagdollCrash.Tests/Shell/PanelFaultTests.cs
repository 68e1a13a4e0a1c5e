/*
 * Replays, against a headless game scene, cases where coins or scores could be gained for nothing,
 * where HUD controls could show at the wrong moment, and where a panel or video could freeze or
 * cover the wrong thing. xUnit builds a new instance per test, so the rig field gives a test its
 * own scene and preference folder, and Dispose puts the static coin count and BadLogic flags back.
 * Tests act through key events, named clicks or direct calls, then advance the manual clock with
 * Seconds or RunUntil before checking. Without those frames, animations, countdowns and physics
 * would not have moved.
 */
using System.Numerics;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Shell;

/// <summary>Ways a player found to get coins or scores from nothing, and HUD controls that showed at the
/// wrong moment.</summary>
public sealed class PanelFaultTests : IDisposable
{
    readonly GameRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Press and release fall in separate frames, so the game runs one whole frame with the key
    /// held down.
    /// </summary>
    void Tap(Key key)
    {
        rig.Host.Input.KeyDown(key);
        rig.Host.Frame();
        rig.Host.Input.KeyUp(key);
        rig.Host.Frame();
    }

    (int Coins, int Best, int Level) Progress() =>
        (CoinManager.coin, PlayerPrefs.GetInt(PrefKeys.BestScore(0)), PlayerPrefs.GetInt(PrefKeys.Level(0)));

    [Fact]
    public void E_on_a_fresh_scene_shows_a_panel_whose_Claim_pays_nothing_visit_after_visit()
    {
        // Read from the static balance instead of assuming zero, so the test holds whatever a new
        // rig starts with.
        int coins = CoinManager.coin;
        for (int visit = 0; visit < 3; visit++)
        {
            Tap(Key.E);
            rig.Seconds(0.5);
            Assert.True(rig.Host.IsShown("panelResult"));
            Assert.False(GameRig.Result.Claim.interactable);
            rig.Host.Click("btnClaim");
            // Calls the payout directly as well, so the check does not rest on the button alone
            // refusing the click.
            GameRig.Result.ClaimCoinReward();
            Assert.Equal(coins, CoinManager.coin);
            // Reloading gives the next visit a fresh scene while the static balance carries over,
            // so a payout that came once per visit would add up.
            rig.Host.LoadScene(GameScenes.Game);
            rig.Host.Step(2);
        }
        // Saved returns null when the key was never written; that counts as unchanged too.
        Assert.Equal(coins, rig.Saved(PrefKeys.Coin) ?? coins);
    }

    [Fact]
    public void Space_on_a_trial_runs_frozen_panel_does_not_score_the_run_again()
    {
        BadLogic.trying = true;
        rig.Launch(pose: 1, power: 1f);
        Assert.True(rig.Host.IsShown("panelResult"));
        Assert.False(rig.Host.IsShown("btnRePlay"));
        // The tuple compares by value, so one equality covers coins, best score and level
        // together.
        var before = Progress();

        Tap(Key.Space);
        // Long enough for a launch started by Space to move the rider and reach its scoring.
        rig.Seconds(8);

        Assert.Equal(before, Progress());
        Assert.True(rig.Host.IsShown("panelResult"));
        Assert.True(BadLogic.pause);
        Assert.True(Play.Rider.rg2d.velocity.Length() < 1f, "the rider was thrown behind the frozen panel");
    }

    [Fact]
    public void The_reset_button_shows_only_while_a_run_is_under_way_and_the_power_bar_leaves_in_flight()
    {
        Assert.False(rig.Host.IsShown("btnReset"));
        Assert.True(rig.Host.IsShown("progressBar"));

        new RunDriver(rig.Host).Charge(1f);
        Assert.True(rig.Host.IsShown("btnReset"));
        // The bar is checked a second into the flight, not at the moment of launch.
        rig.Seconds(1);
        Assert.False(rig.Host.IsShown("progressBar"));

        Tap(Key.R);
        Assert.False(rig.Host.IsShown("btnReset"));
        Assert.True(rig.Host.IsShown("progressBar"));

        // Ends a run without flying one: EndRun sets the score and calls OnEndGame, then Again
        // waits out the panel's animation before clicking replay.
        rig.EndRun(500);
        rig.Again();
        Assert.False(rig.Host.IsShown("btnReset"));
        Assert.True(rig.Host.IsShown("progressBar"));
    }

    [Fact]
    public void The_result_panel_hides_the_level_behind_it()
    {
        rig.EndRun(500);
        rig.Seconds(0.5);
        var panel = rig.Host.CurrentScene!.Find("panelResult")!.GetComponent<UiImage>()!;
        // An alpha of 255 is fully opaque; a lower value would let the level show through.
        Assert.Equal(255, panel.color.a);
    }

    [Fact]
    public void A_sponsor_video_from_FREE_COINS_mid_run_freezes_the_crash_until_it_closes()
    {
        var ads = AdsController.Instance!;
        // A video has to load first, so the clock runs until one is ready, for at most three
        // seconds.
        Assert.True(rig.Host.RunUntil(ads.isVideoOk, 3f));
        new RunDriver(rig.Host).Charge(1f);
        rig.Seconds(0.3);

        rig.Host.Click("btnWatchVideo");
        Assert.True(rig.Host.IsShown(SponsorVideo.ScreenName));
        // Position and game time are taken once the video is up, so the exact comparisons below
        // fail on a single physics step behind it.
        var at = Play.Rider.gameObject.position;
        double time = rig.Host.Clock.time;
        rig.Seconds(2);
        Assert.Equal(at, Play.Rider.gameObject.position);
        Assert.Equal(time, rig.Host.Clock.time);

        // The close button carries the label CLOSE once the countdown is over. The
        // null-conditional makes a missing button count as not ready instead of throwing.
        Assert.True(rig.Host.RunUntil(() => rig.Host.CurrentScene!.Canvas.FindButton(SponsorVideo.CloseButtonName)?.label == "CLOSE", 8f));
        rig.Host.Click(SponsorVideo.CloseButtonName);
        rig.Seconds(0.2);
        Assert.False(BadLogic.pause);
        Assert.True(rig.Host.Clock.timeScale > 0f);
        Assert.NotEqual(at, Play.Rider.gameObject.position);
    }

    [Fact]
    public void A_sponsor_video_over_the_result_panel_leaves_the_game_frozen_when_it_closes()
    {
        var ads = AdsController.Instance!;
        Assert.True(rig.Host.RunUntil(ads.isVideoOk, 3f));
        rig.EndRun(500);
        rig.Seconds(0.5);
        // Shown over a game the result panel has already frozen. Closing the video must leave that
        // freeze in place, unlike the mid-run case, where play goes on.
        ads.ShowRewardBasedVideo(() => { });
        Assert.True(rig.Host.RunUntil(() => rig.Host.CurrentScene!.Canvas.FindButton(SponsorVideo.CloseButtonName)?.label == "CLOSE", 8f));
        rig.Host.Click(SponsorVideo.CloseButtonName);
        rig.Seconds(0.2);
        Assert.True(BadLogic.pause);
        Assert.Equal(0f, rig.Host.Clock.timeScale);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(1024, 768)]
    [InlineData(720, 900)]
    public void The_mission_banner_at_the_end_of_a_run_leaves_the_total_and_best_readable(int width, int height)
    {
        // Set before the run ends, so the panels are laid out and measured at the size under test.
        rig.Host.ScreenSize = new Vector2(width, height);
        rig.EndRun(4321);
        rig.Seconds(1.5);
        var scene = rig.Host.CurrentScene!;
        var screen = rig.Host.ScreenSize;
        var banner = scene.Find("panelMission")!.GetComponent<UiImage>()!;
        Assert.True(banner.Visible);
        var bannerRect = banner.ScreenRect(screen);
        foreach (var name in new[] { "txtScore", "txtBestScore" })
        {
            var text = scene.Find(name)!.GetComponent<UiText>()!;
            var inked = InkedRect(text, screen);
            Assert.False(bannerRect.Intersects(inked), $"the banner {bannerRect} covers {name} {inked} at {width}x{height}");
        }
    }

    /// <summary>The part of a centred text's box that a long figure (seven characters, as in
    /// "BEST: 99999") covers, by a generous width estimate.</summary>
    static UiRect InkedRect(UiText text, Vector2 screen)
    {
        var box = text.ScreenRect(screen);
        float scale = RagdollCrash.Engine.Ui.Canvas.ScaleFor(screen);
        // Short texts count as seven characters: "4321" at font size 20 and scale 1 gives 7 × 20 ×
        // 0.62 = 86.8 wide. The box width is the upper limit.
        float width = MathF.Min(box.W, Math.Max(7, text.text.Length) * text.fontSize * 0.62f * scale);
        // Centres the narrowed width in the box and keeps the full height, so vertical overlap is
        // judged strictly.
        return new UiRect(box.Center.X - width / 2f, box.Y, width, box.H);
    }
}
