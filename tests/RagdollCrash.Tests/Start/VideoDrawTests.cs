/*
 * Plays the lucky draw from the button click through the rewarded video to the payment, once in
 * the start scene and once in the game scene. StartRig supplies the host and watches the video,
 * while the nested Digits class replaces the panel's random source so that the result is known
 * beforehand. The source must be swapped in before the video closes, since the rolling begins
 * right then. Each scene has its own panel, so the test takes the instance of the scene it is in.
 */
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Tests.Start;

/// <summary>The lucky draw after a rewarded video, on the start screen and in the game scene.</summary>
public sealed class VideoDrawTests
{
    /// <summary>Rolls that all show the same three digits: per roll the game asks for the range pick,
    /// then digit 0, 1 and 2.</summary>
    sealed class Digits(int d0, int d1, int d2) : Random
    {
        /// <summary>
        /// Counts calls across rolls; its remainder by 4 tells which of a roll's four requests is
        /// being answered, so an extra or missing request in the game would shift the digits.
        /// </summary>
        int call;

        public override int Next(int minValue, int maxValue)
        {
            // The range pick has to suit the first digit: 0 answers 8 and 9 answers 9.
            int value = (call++ % 4) switch
            {
                0 => d0 <= 2 ? 8 : 9,
                1 => d0,
                2 => d1,
                _ => d2,
            };
            // maxValue is exclusive, as in Random.Next. A scripted value outside the range the
            // game asked for fails here and not later as a puzzling amount.
            Assert.InRange(value, minValue, maxValue - 1);
            return value;
        }
    }

    static Dictionary<string, object> Saved() => new() { ["FIRSTTIME"] = 1, ["COIN"] = 50, ["DAILYDATE"] = "2026-12-23", ["DAY 1"] = 1, ["DAYCOUNT"] = 1 };

    /// <summary>
    /// The digits are read as one number, so a leading zero drops out: 0, 1, 1 pays 11 and the
    /// balance goes from 50 to 61.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 11)]
    [InlineData(9, 9, 9, 999)]
    public void On_the_start_screen_21_rolls_settle_the_digits_into_the_coins_paid(int d0, int d1, int d2, int amount)
    {
        using var rig = new StartRig(saved: Saved());
        var draw = StartManager.Instance!.panelWatchVideo!;
        draw.random = new Digits(d0, d1, d2);
        rig.WatchVideo(() => rig.Host.Click("btnLuckyDraw"));
        Assert.True(draw.Rolling);
        Assert.False(rig.Shown("btnDrawClose"));

        // Starting seen at -1 makes the first look count as a change, so 21 rolls give 22 changes,
        // for the values 0 to 21. A frame that made two rolls would leave the count short.
        int rolls = 0, seen = -1;
        Assert.True(rig.Host.RunUntil(() =>
        {
            if (draw.RollCount != seen) { seen = draw.RollCount; rolls++; }
            return !draw.Rolling;
        }, 5f));
        Assert.Equal(21, draw.RollCount);
        Assert.Equal(21, rolls - 1);
        Assert.Equal("DONE!", rig.Text("txtcancel"));
        Assert.True(rig.Shown("btnDrawClose"));
        Assert.Equal(50 + amount, CoinManager.coin);
        Assert.Equal(50 + amount, rig.SavedInt(PrefKeys.Coin));
        Assert.Equal((50 + amount).ToString(), rig.Text("txtCoin"));
        // The pop-up follows the grant by 0.7 s of real time.
        rig.Seconds(0.75);
        Assert.True(rig.Shown("coinPopup"));
        Assert.Equal("+ " + amount, rig.Text("txtPopup"));

        rig.Host.Click("btnDrawClose");
        Assert.False(rig.Shown("panelWatchVideo"));
    }

    [Fact]
    public void In_the_game_scene_the_draw_refreshes_the_HUD_coins_and_without_a_video_it_waits_and_pays_nothing()
    {
        using var rig = new StartRig(saved: Saved());
        Menu.PlayMap(rig.Host);
        rig.Host.Step(2);

        // No video loaded yet: the panel waits with CANCEL.
        rig.Host.Click("btnLuckyDraw");
        rig.Seconds(2);
        var draw = PanelWatchVideo.Instance!;
        Assert.False(draw.Rolling);
        Assert.Equal("CANCEL", rig.Text("txtcancel"));
        Assert.True(rig.Shown("btnDrawClose"));
        Assert.Equal(50, CoinManager.coin);
        rig.Host.Click("btnDrawClose");

        // The panel that waited in vain is used again: closing it must not spoil the next draw.
        // Digits 1, 2, 3 pay 123 on top of 50.
        draw.random = new Digits(1, 2, 3);
        rig.WatchVideo(() => rig.Host.Click("btnLuckyDraw"));
        Assert.True(rig.Host.RunUntil(() => !draw.Rolling, 5f));
        Assert.Equal(50 + 123, CoinManager.coin);
        Assert.Equal("173", rig.Host.CurrentScene!.Find("txtCoinmain")!.GetComponent<UiText>()!.text);
        Assert.False(rig.Shown("coinPopup"));
    }
}
