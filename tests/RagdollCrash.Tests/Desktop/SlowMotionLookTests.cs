/*
 * Vignette strength is checked by feeding Update a time scale at sixty steps a second and reading
 * Strength between stretches, with no window or game running.
 */
using RagdollCrash.Desktop.Rendering;

namespace RagdollCrash.Tests.Desktop;

/// <summary>Slow motion is felt through a vignette that swells, settles to a rim and fades after.</summary>
public sealed class SlowMotionLookTests
{
    [Fact]
    public void The_vignette_swells_when_slow_motion_starts_settles_and_fades_when_it_ends()
    {
        var v = new Vignette();
        Run(v, 1f, 1f);
        Assert.Equal(0f, v.Strength);

        Run(v, 0.3f, 0.15f);
        float swell = v.Strength;
        Run(v, 0.3f, 3f);
        float settled = v.Strength;
        Assert.True(swell > 0.6f, $"no swell at the start of slow motion: {swell}");
        // The lower bound rules out a fade to nothing while slow motion lasts, and the upper one
        // demands a clear drop. A swell above 0.6 keeps the range valid, as its top is then above
        // 0.4.
        Assert.InRange(settled, 0.2f, swell - 0.2f);

        Run(v, 1f, 0.5f);
        Assert.Equal(0f, v.Strength);
    }

    [Theory]
    [InlineData(0f)] // a pause is not slow motion
    [InlineData(1f)]
    [InlineData(2f)]
    public void Normal_speed_and_pause_show_no_vignette(float timeScale)
    {
        var v = new Vignette();
        Run(v, timeScale, 2f);
        Assert.Equal(0f, v.Strength);
    }

    static void Run(Vignette v, float timeScale, float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f) v.Update(timeScale, 1f / 60f);
    }
}
