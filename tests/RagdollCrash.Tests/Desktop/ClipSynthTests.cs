/*
 * Checks the raw float samples that ClipSynth returns, without playing them. One theory takes each
 * name the synthesiser lists and checks length, peak and last sample; the other test compares
 * pitch through a zero-crossing count and asks for a name that has no clip.
 */
using RagdollCrash.Desktop.Audio;

namespace RagdollCrash.Tests.Desktop;

/// <summary>The synthesised clips: playable samples, no click at the end, and each sounds like its job.</summary>
public sealed class ClipSynthTests
{
    public static TheoryData<string> Clips => new(ClipSynth.Names);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_in_range_and_ends_in_silence(string name)
    {
        var s = ClipSynth.Make(name);

        Assert.NotNull(s);
        // From 20 ms to 2 s, counted in samples.
        Assert.InRange(s!.Length, ClipSynth.SampleRate / 50, ClipSynth.SampleRate * 2);
        float peak = 0f;
        foreach (var v in s)
        {
            Assert.True(float.IsFinite(v), $"{name} has a sample that is not a number");
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends on {s[^1]}, which clicks");
    }

    [Fact]
    public void The_thud_is_low_the_crack_and_chime_bright_and_unknown_names_have_no_clip()
    {
        float hit = CrossingsPerSecond(ClipSynth.Make("hit")!);
        float bone = CrossingsPerSecond(ClipSynth.Make("bone")!);
        float coin = CrossingsPerSecond(ClipSynth.Make("coin")!);

        Assert.True(hit < 400, $"the hit crosses zero {hit:0}/s: not a low thud");
        Assert.True(bone > 4 * hit, $"the bone crack ({bone:0}/s) is not brighter than the hit ({hit:0}/s)");
        Assert.True(coin > 1500, $"the coin chime crosses zero {coin:0}/s: not a bright tone");
        Assert.Null(ClipSynth.Make("explosion"));
    }

    /// <summary>Zero crossings per second over the first 50 ms, where every clip is loud: a rough measure of pitch.</summary>
    static float CrossingsPerSecond(float[] s)
    {
        // A clip shorter than 50 ms is measured over its whole length; dividing by n below keeps
        // the rates comparable.
        int n = Math.Min(s.Length, ClipSynth.SampleRate / 20);
        int crossings = 0;
        for (int i = 1; i < n; i++)
            if ((s[i] >= 0f) != (s[i - 1] >= 0f)) crossings++;
        // A pure tone crosses zero twice per cycle, so 10 crossings in 50 ms give 200/s, a tone of
        // about 100 Hz.
        return crossings * (float)ClipSynth.SampleRate / n;
    }
}
