namespace RagdollCrash.Engine.Audio;

// The two background tracks: four bars of drums, bass, chords and a tune each, made to loop without a
// seam (whatever rings past the last beat is laid over the first).
public static partial class ClipSynth
{
    public const string MusicStart = "music_start";
    public const string MusicGame = "music_game";
    const float StartBpm = 108f;
    const float GameBpm = 132f;
    const int Bars = 4;
    const int StepsPerBar = 16;

    /// <summary>A track: per-bar chord roots (MIDI) and quality, sixteen-step drum and bass patterns
    /// repeated every bar, and a tune of (step, MIDI note, length in steps) over all four bars.</summary>
    sealed record Track(float Bpm, int[] Roots, bool[] Minor, string Kick, string Snare, string Hat, string Bass, string Stabs, (int Step, int Note, int Steps)[] Tune, float Swing);

    // A bright, easy tune for the menu: C, G, A minor, F.
    static Track StartTrack => new(StartBpm, [48, 43, 45, 41], [false, false, true, false],
        Kick: "x.......x.x.....", Snare: "....x.......x...", Hat: "..x...x...x...x.", Bass: "x..x..x.x..x..x.", Stabs: "....x..x....x...",
        Tune: [(0, 76, 2), (2, 79, 2), (4, 81, 3), (8, 79, 2), (10, 76, 2), (12, 74, 4),
               (16, 74, 2), (18, 76, 2), (20, 79, 3), (24, 76, 2), (26, 74, 2), (28, 71, 4),
               (32, 72, 2), (34, 76, 2), (36, 81, 3), (40, 79, 2), (42, 76, 2), (44, 72, 4),
               (48, 77, 2), (50, 76, 2), (52, 74, 2), (54, 72, 2), (56, 74, 6)],
        Swing: 0.1f);

    // A driving one for the runs: A minor, F, C, G, with the kick on every beat.
    static Track GameTrack => new(GameBpm, [45, 41, 48, 43], [true, false, false, false],
        Kick: "x...x...x...x...", Snare: "....x.......x..x", Hat: "x.xxx.xxx.xxx.xx", Bass: "x.xxx.x.x.xxx.x.", Stabs: "..x...x...x...x.",
        Tune: [(0, 69, 1), (2, 72, 1), (3, 76, 2), (6, 74, 1), (7, 72, 1), (8, 71, 2), (10, 72, 2), (12, 69, 4),
               (16, 65, 1), (18, 69, 1), (19, 72, 2), (22, 74, 1), (23, 72, 1), (24, 69, 4), (28, 72, 4),
               (32, 76, 1), (34, 79, 1), (35, 76, 2), (38, 74, 1), (39, 72, 1), (40, 74, 2), (42, 76, 2), (44, 79, 4),
               (48, 71, 1), (50, 74, 1), (51, 79, 2), (54, 78, 1), (55, 79, 1), (56, 81, 8)],
        Swing: 0f);

    static float MusicSeconds(float bpm) => Bars * 4 * 60f / bpm;

    static float[] Music(Track track)
    {
        var s = new float[Samples(MusicSeconds(track.Bpm))];
        float step = 60f / track.Bpm / 4f;
        var noise = new Random(101);
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = track.Roots[bar];
            int third = track.Minor[bar] ? 3 : 4;
            for (int k = 0; k < StepsPerBar; k++)
            {
                // Swing pushes every second sixteenth a little late.
                float at = (bar * StepsPerBar + k + (k % 2 == 1 ? track.Swing : 0f)) * step;
                if (track.Kick[k] == 'x') Lay(s, at, 0.35f, t => Kick(t));
                if (track.Snare[k] == 'x') Lay(s, at, 0.2f, t => Snare(t, noise));
                if (track.Hat[k] == 'x') Lay(s, at, 0.05f, t => Hat(t, noise, k % 4 == 2 ? 0.35f : 0.2f));
                if (track.Bass[k] == 'x')
                {
                    // Off the beat the bass jumps an octave now and then, so the line moves.
                    int note = root - 12 + (k % 8 == 6 ? 12 : 0);
                    Lay(s, at, step * 1.8f, t => Bass(t, Freq(note), step * 1.8f));
                }
                if (track.Stabs[k] == 'x')
                    foreach (int n in new[] { root + 12, root + 12 + third, root + 19 })
                        Lay(s, at, 0.32f, t => Chord(t, Freq(n)));
            }
        }
        foreach (var (at, note, steps) in track.Tune)
        {
            float length = steps * step;
            Lay(s, at * step, length + 0.12f, t => Lead(t, Freq(note), length));
        }
        return Normalise(s, 0.8f);
    }

    /// <summary>Adds a note of <paramref name="seconds"/> from <paramref name="at"/>, wrapping past the end to the start.</summary>
    static void Lay(float[] s, float at, float seconds, Func<float, float> voice)
    {
        int start = (int)(at * SampleRate);
        int n = Samples(seconds);
        for (int i = 0; i < n; i++) s[(start + i) % s.Length] += voice((float)i / SampleRate);
    }

    static float Freq(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static float Kick(float t)
    {
        // The phase of a sine sweeping from 150 Hz down to 45 Hz, integrated in closed form.
        float phase = 2f * MathF.PI * (45f * t + 105f / 30f * (1f - MathF.Exp(-t * 30f)));
        return MathF.Sin(phase) * MathF.Exp(-t * 9f) * Attack(t, 0.002f) * 0.9f;
    }

    static float Snare(float t, Random noise) =>
        Attack(t, 0.001f) * (((float)noise.NextDouble() * 2f - 1f) * 0.45f * MathF.Exp(-t * 22f) + MathF.Sin(2f * MathF.PI * 190f * t) * 0.3f * MathF.Exp(-t * 30f));

    static float Hat(float t, Random noise, float level) =>
        Attack(t, 0.0005f) * ((float)noise.NextDouble() * 2f - 1f) * level * MathF.Exp(-t * 90f) * (MathF.Sin(2f * MathF.PI * 7000f * t) > 0f ? 1f : -1f);

    static float Bass(float t, float f, float length)
    {
        // Five harmonics, each 1/h as loud and dying faster the higher it is: sin(h·x) by the
        // Chebyshev recurrence and the decays as powers of one exponential, so the line is cheap to make.
        float x = 2f * MathF.PI * f * t;
        float twoCos = 2f * MathF.Cos(x);
        float step = MathF.Exp(-4f * t);
        float decay = MathF.Exp(-3f * t) * step;
        float sinPrev = 0f, sinH = MathF.Sin(x), v = 0f;
        for (int h = 1; h <= 5; h++)
        {
            v += sinH / h * decay;
            float sinNext = twoCos * sinH - sinPrev;
            sinPrev = sinH;
            sinH = sinNext;
            decay *= step;
        }
        return v * 0.45f * Attack(t, 0.004f) * Release(t, length, 0.03f);
    }

    static float Chord(float t, float f) =>
        Attack(t, 0.006f) * MathF.Exp(-t * 9f) * (MathF.Sin(2f * MathF.PI * f * t) + 0.35f * MathF.Sin(4f * MathF.PI * f * t)) * 0.16f;

    static float Lead(float t, float f, float length)
    {
        // A soft square (odd harmonics) with a touch of vibrato once the note has settled.
        float vib = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(1f, t * 4f);
        float p = 2f * MathF.PI * f * vib * t;
        float v = MathF.Sin(p) + MathF.Sin(3f * p) / 3f * 0.6f + MathF.Sin(5f * p) / 5f * 0.3f;
        return v * 0.22f * Attack(t, 0.01f) * MathF.Exp(-t * 1.5f) * Release(t, length, 0.1f);
    }

    /// <summary>1 until <paramref name="length"/>, then down to 0 over <paramref name="fade"/> seconds.</summary>
    static float Release(float t, float length, float fade) => t <= length ? 1f : MathF.Max(0f, 1f - (t - length) / fade);

    static float[] Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 0f ? peak / max : 0f;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
