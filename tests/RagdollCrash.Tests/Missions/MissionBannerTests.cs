using RagdollCrash.Engine;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Tests.Missions;

/// <summary>The banner's show, hide and end-of-run animations over a frozen game (time scale 0).</summary>
public sealed class MissionBannerTests
{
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
        Assert.InRange(panel.alpha, 0.05f, 0.95f);

        Seconds(host, 2.8f);
        Assert.Equal("shown", banner.animator.CurrentStateName);
        Assert.Equal(1f, panel.alpha);
        Assert.Equal(MissionBanner.HomePosition, panel.anchoredPosition);
        Assert.Equal(MissionBanner.HomeAnchor, panel.anchor);

        Seconds(host, 0.5f);
        Assert.False(banner.gameObject.activeSelf);
        Assert.True(control.IsActiveAndEnabled);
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
}
