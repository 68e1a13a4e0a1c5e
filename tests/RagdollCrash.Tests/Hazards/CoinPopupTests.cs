using RagdollCrash.Game.Shell;
using RagdollCrash.Tests.Run;

namespace RagdollCrash.Tests.Hazards;

/// <summary>The coin pop-up on real time: each grant its own pop-up, the latest amount shown.</summary>
public sealed class CoinPopupTests
{
    [Fact]
    public void Two_grants_half_a_second_apart_each_pop_up_and_the_later_amount_wins()
    {
        var host = Play.NewGame();
        var popup = EffectAddCoin.Instance!;
        var coin = popup.AnimCoin!;
        // Behind the result panel the game is stopped: the pop-up counts real time.
        GameFreeze.Freeze(host.Clock);
        void Seconds(double s) { foreach (var dt in Play.FramesOf(s)) host.Frame(dt); }

        popup.showCoin(100);
        Seconds(0.5);
        popup.showCoin(300);
        Seconds(0.15);
        Assert.False(popup.popup.gameObject.activeSelf);
        Seconds(0.1);
        Assert.True(popup.popup.gameObject.activeSelf);
        Assert.Equal("+ 100", popup.text.text);
        Assert.Equal("coin", Play.Audio(host).LastClip);
        Seconds(0.5);
        Assert.Equal("+ 300", popup.text.text);
        Assert.Equal(2, popup.Shows);

        // The first grant's coin time is over at 2.0 s, the second's at 2.5 s.
        Seconds(0.8);
        Assert.True(coin.activeSelf);
        Seconds(0.5);
        Assert.False(coin.activeSelf);
        Assert.Equal("+ 300", popup.text.text);
        // The panel's own animation hides it.
        Seconds(0.5);
        Assert.False(popup.popup.gameObject.activeSelf);
    }
}
