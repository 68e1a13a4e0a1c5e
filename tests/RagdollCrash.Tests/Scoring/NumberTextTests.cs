using System.Numerics;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;
using RagdollCrash.Game.Vehicles;
using RagdollCrash.Tests.Vehicles;

namespace RagdollCrash.Tests.Scoring;

/// <summary>Counters write their numbers into the text's own buffer: the same characters as the
/// number's string, and no string made per change.</summary>
[Collection(Isolation.ProcessWide.Name)]
public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0L, "", "", "0")]
    [InlineData(-42L, "", "", "-42")]
    [InlineData(1976L, "+", "", "+1976")]
    [InlineData(224L, "", "/500", "224/500")]
    [InlineData(long.MinValue, "+", " COINS", "+-9223372036854775808 COINS")]
    public void A_number_reads_as_its_invariant_string(long value, string prefix, string suffix, string shown)
    {
        var text = new TextBuffer();
        text.SetNumber(value, prefix, suffix);
        Assert.Equal(shown, text.ToString());
        Assert.Equal(shown, new string(text.Chars));
    }

    [Theory]
    [InlineData(1, 5, "01:05")]
    [InlineData(0, 5, "00:05")]
    [InlineData(0, 0, "00:00")]
    [InlineData(125, 59, "125:59")]
    public void A_clock_shows_minutes_and_seconds_with_two_digits_each(int minutes, int seconds, string shown)
    {
        var text = new TextBuffer();
        text.SetClock(minutes, seconds);
        Assert.Equal(shown, text.ToString());
    }

    [Fact]
    public void A_shorter_number_a_string_and_a_number_again_leave_nothing_of_what_was_shown_before()
    {
        var text = new TextBuffer();
        text.SetNumber(123456);
        Assert.Equal("123456", text.ToString());
        text.SetNumber(7);
        Assert.Equal("7", text.ToString());
        int version = text.Version;
        text.SetNumber(7);
        Assert.Equal(version, text.Version);
        text.Set("BEST: 9");
        Assert.Equal("BEST: 9", new string(text.Chars));
        text.SetNumber(88);
        Assert.Equal("88", text.ToString());
    }

    /// <summary>What our code does on a crash frame, apart from the physics library: scoring hits that
    /// change the HUD score and raise and merge hit numbers (a break among them), a coin counter that
    /// changes, dust, blood, a gear burst and a smoking wheel, over frames that play them out. Every
    /// number is new, so no cache of strings can hide one. The vehicle stands parked, where the physics
    /// step allocates nothing (a wheel spun by its motor would: the physics library's swept contacts),
    /// so its wheel's smoke is played as the wheel's probe would play it.</summary>
    [Fact]
    public void Frames_with_scoring_hits_dust_blood_gears_and_smoke_allocate_nothing()
    {
        var host = Ride.OnVehicle("JEEP");
        var vehicle = Ride.Vehicle;
        var smoke = new List<SmokeSteamManager>();
        vehicle.gameObject.GetComponentsInChildren(smoke);
        host.Step(20);
        var wheel = smoke[0];
        var score = ScoreManager.Instance;
        var hits = HitFeedback.Instance!;
        var at = vehicle.rg2d.Position + new Vector2(0f, 1.5f);
        int points = 137;
        void Crash()
        {
            wheel.parS.Play();
            for (int i = 0; i < 4; i++)
            {
                points += 53;
                score.SetScore(points);
                // Two limbs at one place merge into one number; the third is elsewhere.
                hits.OnLimbHit(at + new Vector2(i % 2 == 0 ? 0f : 3f, 0f), points, i == 3);
                DustManager.Instance!.play(at);
                DustManager.Instance.playBlood(at);
                // The balance in memory: a grant's save to disk is not a frame's work.
                CoinManager.coin += points;
                GUIManager.Instance.UpdateTextCoin();
                host.Frame();
            }
            GearEffectMan.Instance!.play(at);
        }
        Crash();
        host.Step(120);

        int puffs = wheel.parS.Puffs, shown = hits.NumbersShown;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 5; k++)
        {
            Crash();
            host.Step(30);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(wheel.parS.Puffs > puffs, "the wheel made no smoke");
        Assert.True(hits.NumbersShown > shown);
        Assert.Equal(score.curScore.ToString(System.Globalization.CultureInfo.InvariantCulture), score.txtScore.text);
        Assert.Equal(CoinManager.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), GUIManager.Instance.txtCoinmain!.text);
        Assert.Equal(0, bytes);
    }
}
