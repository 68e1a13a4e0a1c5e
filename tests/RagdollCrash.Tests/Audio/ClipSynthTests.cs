using System.Buffers.Binary;
using RagdollCrash.Engine.Audio;

namespace RagdollCrash.Tests.Audio;

/// <summary>
/// The synthesised clips, listened to through the WAV files the device would get (kept in the test
/// output's <c>clips</c> folder to play by ear): the length the game counts on, a healthy peak with
/// no clipping, not silence, and each sounding like its job.
/// </summary>
public sealed class ClipSynthTests
{
    static readonly string Folder = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "clips")).FullName;

    static readonly string[] Music = [ClipSynth.MusicStart, ClipSynth.MusicGame];

    public static TheoryData<string> OneShots => new(ClipSynth.Names.Except(Music));

    public static TheoryData<string> Tracks => new(Music);

    /// <summary>Writes the clip as a WAV file and reads the samples back from it, in -1..1.</summary>
    static float[] Listen(string name)
    {
        var samples = ClipSynth.Make(name);
        Assert.NotNull(samples);
        var path = Path.Combine(Folder, name + ".wav");
        File.WriteAllBytes(path, WavFile.Encode(samples!));
        var wav = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(ClipSynth.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        int count = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)) / 2;
        var back = new float[count];
        for (int i = 0; i < count; i++) back[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i)) / (float)short.MaxValue;
        return back;
    }

    static void AssertHealthy(string name, float[] s)
    {
        Assert.Equal(ClipSynth.LengthSeconds(name), s.Length / (float)ClipSynth.SampleRate, 3);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.97f);
        Assert.True(s.Count(v => MathF.Abs(v) > 0.99f) == 0, $"{name} clips");
        Assert.True(Rms(s, 0, s.Length) > 0.02f, $"{name} is all but silent");
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Every_effect_is_audible_unclipped_of_its_stated_length_and_ends_in_silence(string name)
    {
        var s = Listen(name);

        AssertHealthy(name, s);
        Assert.InRange(s.Length, ClipSynth.SampleRate / 50, ClipSynth.SampleRate * 2);
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends on {s[^1]}, which clicks");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_music_track_is_a_few_bars_that_loop_without_a_seam_and_move_with_a_beat(string name)
    {
        var s = Listen(name);

        AssertHealthy(name, s);
        Assert.InRange(s.Length / (float)ClipSynth.SampleRate, 4f, 20f);
        // The loop's end runs on into its start: no jump bigger than the music's own steps.
        float seam = MathF.Abs(s[0] - s[^1]);
        float biggestStep = 0f;
        for (int i = 1; i < s.Length; i++) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= biggestStep, $"{name} jumps by {seam} at the loop point");
        // Not a hum: loudness rises and falls with the drums (sixteenth-note windows) ...
        int window = ClipSynth.SampleRate / 16;
        var loudness = Enumerable.Range(0, s.Length / window).Select(w => Rms(s, w * window, window)).ToArray();
        float mean = loudness.Average();
        float spread = MathF.Sqrt(loudness.Select(l => (l - mean) * (l - mean)).Average());
        Assert.True(spread / mean > 0.15f, $"{name} is as loud all through ({spread / mean:0.00}): a drone, not a beat");
        // ... and the pitch moves: quarter-second windows cross zero at quite different rates.
        int quarter = ClipSynth.SampleRate / 4;
        var rates = Enumerable.Range(0, s.Length / quarter).Select(w => CrossingsPerSecond(s, w * quarter, quarter)).ToArray();
        Assert.True(rates.Max() > 1.3f * rates.Min(), $"{name} stays on one pitch ({rates.Min():0}..{rates.Max():0} crossings/s)");
    }

    [Fact]
    public void The_tracks_differ_and_the_game_one_is_faster()
    {
        Assert.True(ClipSynth.LengthSeconds(ClipSynth.MusicGame) < ClipSynth.LengthSeconds(ClipSynth.MusicStart),
            "four bars of the game track should take less time than four of the menu's");
    }

    [Fact]
    public void Each_effect_sounds_like_its_job()
    {
        float Rate(string name) => CrossingsPerSecond(Listen(name), 0, ClipSynth.SampleRate / 20);

        // Thuds are low, cracks, chimes and clicks bright.
        Assert.True(Rate("hit") < 400, $"the hit crosses zero {Rate("hit"):0}/s: not a low thud");
        Assert.True(Rate("bone-1") > 4 * Rate("hit"), "the bone crack is not brighter than the hit");
        Assert.True(Rate("coin") > 1500, "the coin chime is not a bright tone");
        // A click is over in a few milliseconds: its first 15 ms are the tap.
        Assert.True(CrossingsPerSecond(Listen("click"), 0, ClipSynth.SampleRate * 15 / 1000) > 1500, "the click is not a bright tap");
        // A harder hit is louder, lower and longer.
        var light = Listen("hit-light");
        var heavy = Listen("hit-heavy");
        Assert.True(heavy.Max(MathF.Abs) > light.Max(MathF.Abs) * 1.4f, "a heavy hit is not louder than a light one");
        Assert.True(heavy.Length > light.Length);
        Assert.True(Rate("hit-heavy") < Rate("hit-light"), "a heavy hit is not lower than a light one");
        // A blast is a crack, then a long, low boom still sounding after half a second.
        var blast = Listen("blast");
        Assert.True(CrossingsPerSecond(blast, ClipSynth.SampleRate / 10, ClipSynth.SampleRate / 10) < 600, "the blast is not a low boom");
        Assert.True(Rms(blast, ClipSynth.SampleRate / 2, ClipSynth.SampleRate / 10) > 0.02f, "the blast dies at once");
        // The firework whistles upwards before it bangs.
        var firework = Listen("firework");
        float early = CrossingsPerSecond(firework, ClipSynth.SampleRate / 20, ClipSynth.SampleRate / 10);
        float late = CrossingsPerSecond(firework, ClipSynth.SampleRate * 35 / 100, ClipSynth.SampleRate / 10);
        Assert.True(late > early * 1.3f, $"the firework's whistle does not rise ({early:0} → {late:0} crossings/s)");

        Assert.Null(ClipSynth.Make("explosion"));
        Assert.Equal(0f, ClipSynth.LengthSeconds("explosion"));
    }

    static float Rms(float[] s, int from, int n)
    {
        double sum = 0;
        for (int i = from; i < from + n && i < s.Length; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / n);
    }

    /// <summary>Zero crossings per second over a stretch: a rough measure of pitch.</summary>
    static float CrossingsPerSecond(float[] s, int from, int n)
    {
        n = Math.Min(n, s.Length - from);
        int crossings = 0;
        for (int i = from + 1; i < from + n; i++)
            if ((s[i] >= 0f) != (s[i - 1] >= 0f)) crossings++;
        return crossings * (float)ClipSynth.SampleRate / n;
    }
}
