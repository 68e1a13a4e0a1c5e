/*
 * Steps a game host by hand and reads the mission banner's panel to check how it animates, where
 * it rests and when it switches off. Each test takes its own host and control from
 * MissionTests.NewBanner, calls the control's show methods, lets frames pass through Seconds and
 * then compares alpha, anchor, position and animator state. Two of the tests set the time scale to
 * 0, so there the banner can only move on a clock that ignores it. The last test steps no frames:
 * it places the panel itself and checks the rectangles by geometry.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Tests.Missions;

/// <summary>The banner's show, hide and end-of-run animations over a frozen game (time scale 0).</summary>
public sealed class MissionBannerTests
{
    /// <summary>
    /// Turns seconds into steps of a sixtieth: 0.1 gives 6, 2.5 gives 150. Rounding comes before
    /// the cast because the cast alone cuts downwards, and a product just under a whole number
    /// would lose a step.
    /// </summary>
    static void Seconds(GameHost host, float seconds) => host.Step((int)MathF.Round(seconds * 60f));

    [Fact]
    public void Shown_over_a_frozen_game_the_banner_slides_in_stays_three_real_seconds_then_switches_off()
    {
        var (host, control) = MissionTests.NewBanner();
        var banner = control.missionMan;
        var panel = banner.animator.target!;
        Assert.False(banner.gameObject.activeSelf);
        host.Clock.timeScale = 0f;

        control.showMission();
        Seconds(host, 0.1f);
        Assert.True(banner.gameObject.activeSelf);
        // Six steps in, the fade has to be under way: an alpha near 0 would mean it hangs on the
        // frozen clock, one near 1 that it jumped to its end.
        Assert.InRange(panel.alpha, 0.05f, 0.95f);

        Seconds(host, 2.8f);
        Assert.Equal("shown", banner.animator.CurrentStateName);
        Assert.Equal(1f, panel.alpha);
        Assert.Equal(MissionBanner.HomePosition, panel.anchoredPosition);
        Assert.Equal(MissionBanner.HomeAnchor, panel.anchor);

        // 2.9 s have passed so far with the banner still up; this brings it to 3.4 s, beyond the
        // three it may stay.
        Seconds(host, 0.5f);
        Assert.False(banner.gameObject.activeSelf);
        Assert.True(control.IsActiveAndEnabled);
        // Game time has not moved at all, so the hide just seen cannot have been timed by it.
        Assert.Equal(0.0, host.Clock.time);

        control.showMission();
        Seconds(host, 0.5f);
        Assert.True(banner.gameObject.activeSelf);
        Assert.Equal("shown", banner.animator.CurrentStateName);
    }

    [Fact]
    public void At_the_end_of_a_run_the_banner_shows_centred_stops_its_animator_and_shows_again_on_play_again()
    {
        var (host, control) = MissionTests.NewBanner();
        var banner = control.missionMan;
        var panel = banner.animator.target!;
        host.Clock.timeScale = 0f;

        control.ShowMissioEndgame();
        Seconds(host, 0.5f);

        Assert.True(banner.gameObject.activeSelf);
        Assert.False(banner.animator.enabled);
        Assert.Equal(1f, panel.alpha);
        Assert.Equal(MissionBanner.EndAnchor, panel.anchor);
        Assert.Equal(MissionBanner.EndPosition, panel.anchoredPosition);

        host.Clock.timeScale = 1f;
        control.resetsaukhiHoanthanh();
        control.showMission();
        Seconds(host, 0.5f);
        Assert.True(banner.animator.enabled);
        Assert.Equal(MissionBanner.HomeAnchor, panel.anchor);
        Assert.Equal(MissionBanner.HomePosition, panel.anchoredPosition);
    }

    [Fact]
    public void A_hide_due_after_the_banner_has_gone_does_not_cut_the_next_showing_short()
    {
        var (host, control) = MissionTests.NewBanner();
        var banner = control.missionMan;

        // Two hides are now set off, due at about 3 s and 4 s. The third showing starts at 4.5 s
        // and is checked at 6.5 s, before its own hide at 7.5 s, so a leftover hide is the one
        // thing that could have ended it early.
        control.showMission();
        Seconds(host, 1f);
        control.showMission();
        Seconds(host, 2.5f); // the first showing's hide has run: the banner is off
        Assert.False(banner.gameObject.activeSelf);
        Seconds(host, 1f); // the second showing's hide arrives while it is off

        control.showMission();
        Seconds(host, 2f);

        Assert.True(banner.gameObject.activeSelf);
        Assert.Equal("shown", banner.animator.CurrentStateName);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void Every_line_stays_inside_the_banner_on_screen_in_both_spots_and_while_it_scales(int width, int height)
    {
        var (host, control) = MissionTests.NewBanner();
        var panel = control.missionMan.animator.target!;
        var screen = new Vector2(width, height);
        var pieces = new List<UiElement>();
        panel.gameObject.GetComponentsInChildren(pieces);
        float px = Canvas.ScaleFor(screen);

        foreach (var (anchor, position, scale) in new[]
        {
            (MissionBanner.HomeAnchor, MissionBanner.HomePosition, 1f),
            (MissionBanner.HomeAnchor, MissionBanner.HomePosition, 0.85f),
            (MissionBanner.EndAnchor, MissionBanner.EndPosition, 1f),
            (MissionBanner.EndAnchor, MissionBanner.EndPosition, 0.85f),
        })
        {
            panel.anchor = anchor;
            panel.anchoredPosition = position;
            panel.scale = scale;
            var outer = panel.ScreenRect(screen);
            Assert.True(outer.X >= 0 && outer.Y >= 0 && outer.X + outer.W <= width && outer.Y + outer.H <= height, $"the banner leaves the screen at {outer}");
            foreach (var piece in pieces)
            {
                var r = piece.ScreenRect(screen);
                // Half a pixel absorbs floating-point rounding when a piece lies right on the
                // banner's edge.
                const float slack = 0.5f;
                Assert.True(r.X >= outer.X - slack && r.Y >= outer.Y - slack && r.X + r.W <= outer.X + outer.W + slack && r.Y + r.H <= outer.Y + outer.H + slack,
                    $"{piece.gameObject.name} {r} pokes out of the banner {outer} at scale {scale}");
                if (piece is UiText t) Assert.True(t.fontSize * px >= 10f, $"{piece.gameObject.name} is too small to read at {width}×{height}");
            }
        }
    }
}
