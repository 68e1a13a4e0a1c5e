namespace RagdollCrash.Engine.Audio;

/// <summary>
/// Makes the game's sound clips from scratch as mono float samples in -1..1, so no sound files ship.
/// Deterministic: the noise comes from fixed seeds. Each clip's length is fixed in the table, so the
/// game knows how long a clip plays without making it (headless runs never do).
/// </summary>
public static partial class ClipSynth
{
    public const int SampleRate = 44100;

    static readonly Dictionary<string, (float Seconds, Func<float[]> Make)> Table = new(StringComparer.Ordinal)
    {
        ["hit-light"] = (0.18f, () => Hit(0.18f, 70f, 11, 0.5f, 0.55f)),
        ["hit"] = (0.22f, () => Hit(0.22f, 48f, 13, 1.2f, 0.8f)),
        ["hit-heavy"] = (0.32f, () => Hit(0.32f, 34f, 17, 1.3f, 0.95f)),
        ["bone-1"] = (0.16f, () => Bone(0.16f, 1150f, 23)),
        ["bone-2"] = (0.16f, () => Bone(0.16f, 930f, 29)),
        ["bone-3"] = (0.18f, () => Bone(0.18f, 1380f, 31)),
        ["vehicle_break"] = (0.5f, () => VehicleBreak(0.5f, [310f, 587f, 823f, 1241f, 1873f], 53)),
        ["vehicle_break-2"] = (0.45f, () => VehicleBreak(0.45f, [254f, 471f, 702f, 1093f, 1610f], 59)),
        ["whoosh"] = (0.55f, Whoosh),
        ["coin"] = (0.42f, Coin),
        ["tick"] = (0.05f, Tick),
        ["click"] = (0.07f, Click),
        ["blast"] = (1.2f, Blast),
        ["arrow"] = (0.4f, Arrow),
        ["firework"] = (1.6f, Firework),
        [MusicStart] = (MusicSeconds(StartBpm), () => Music(StartTrack)),
        [MusicGame] = (MusicSeconds(GameBpm), () => Music(GameTrack)),
    };

    /// <summary>Every clip the game plays, one-shots and music.</summary>
    public static IReadOnlyCollection<string> Names => Table.Keys;

    /// <summary>The clip's samples, or null for a name the game has no clip of.</summary>
    public static float[]? Make(string name) => Table.TryGetValue(name, out var c) ? c.Make() : null;

    /// <summary>How long the clip plays at normal pitch; 0 for an unknown name.</summary>
    public static float LengthSeconds(string name) => Table.TryGetValue(name, out var c) ? Samples(c.Seconds) / (float)SampleRate : 0f;

    /// <summary>A metallic crunch: a few inharmonic rings over a burst of rough noise, quickly damped,
    /// with a rattle of small bits after it.</summary>
    static float[] VehicleBreak(float length, float[] partials, int seed)
    {
        var s = new float[Samples(length)];
        var noise = new Random(seed);
        float band = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float ring = 0f;
            for (int k = 0; k < partials.Length; k++)
                ring += MathF.Sin(2f * MathF.PI * partials[k] * t + k) * MathF.Exp(-t * (14f + 6f * k)) / (1f + 0.4f * k);
            float n = (float)noise.NextDouble() * 2f - 1f;
            // Noise with its lowest and highest parts taken out reads as grinding metal.
            low += 0.08f * (n - low);
            band += 0.35f * ((n - low) - band);
            float crunch = band * MathF.Exp(-t * 22f) * 1.4f;
            // Bits that fall a moment later: short clicks at uneven times.
            float rattle = t > 0.12f && noise.NextDouble() < 0.004 ? (float)(noise.NextDouble() * 2.0 - 1.0) * MathF.Exp(-(t - 0.12f) * 8f) : 0f;
            s[i] = Attack(t, 0.002f) * (0.55f * ring + crunch) + rattle;
        }
        return Finish(s, 0.85f);
    }

    /// <summary>A low thud: a falling sine with muffled noise; a harder hit is longer, lower and rougher.</summary>
    static float[] Hit(float length, float baseFreq, int seed, float rough, float peak)
    {
        var s = new float[Samples(length)];
        var noise = new Random(seed);
        float phase = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float freq = baseFreq + 60f * MathF.Exp(-t * 30f);
            phase += 2f * MathF.PI * freq / SampleRate;
            low += 0.012f * ((float)noise.NextDouble() * 2f - 1f - low);
            float env = Attack(t, 0.004f) * MathF.Exp(-t * 18f / (length / 0.22f));
            s[i] = env * (MathF.Sin(phase) + rough * low);
        }
        return Finish(s, peak);
    }

    /// <summary>A sharp crack: a bright noise snap over a short high knock.</summary>
    static float[] Bone(float length, float knockFreq, int seed)
    {
        var s = new float[Samples(length)];
        var noise = new Random(seed);
        float prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = (float)noise.NextDouble() * 2f - 1f;
            // The difference of successive noise samples keeps only the high, snapping part.
            float bright = n - prev;
            prev = n;
            float snap = bright * MathF.Exp(-t * 90f);
            float knock = MathF.Sin(2f * MathF.PI * knockFreq * t) * MathF.Exp(-t * 45f) * 0.5f;
            float crackle = t > 0.012f && t < 0.03f ? bright * 0.5f * MathF.Exp(-(t - 0.012f) * 120f) : 0f;
            s[i] = Attack(t, 0.0005f) * (snap + knock + crackle);
        }
        return Finish(s, 0.9f);
    }

    /// <summary>A launch whoosh: noise through a sweeping filter, swelling and fading.</summary>
    static float[] Whoosh()
    {
        const float length = 0.55f;
        var s = new float[Samples(length)];
        var noise = new Random(37);
        float lp = 0f, lp2 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = t / length;
            float cutoff = 0.02f + 0.18f * MathF.Sin(MathF.PI * u);
            float n = (float)noise.NextDouble() * 2f - 1f;
            lp += cutoff * (n - lp);
            lp2 += cutoff * (lp - lp2);
            float env = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.15f))), 1.5f);
            s[i] = (lp - lp2 * 0.6f) * env;
        }
        return Finish(s, 0.7f);
    }

    /// <summary>A bright chime: two quick rising bell tones.</summary>
    static float[] Coin()
    {
        var s = new float[Samples(0.42f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = Bell(t, 987.8f) + (t >= 0.07f ? Bell(t - 0.07f, 1318.5f) : 0f);
        }
        return Finish(s, 0.6f);
    }

    static float Bell(float t, float f) =>
        Attack(t, 0.002f) * MathF.Exp(-t * 9f) * (MathF.Sin(2f * MathF.PI * f * t) + 0.3f * MathF.Sin(2f * MathF.PI * 2f * f * t) * MathF.Exp(-t * 14f));

    /// <summary>A short countdown tick.</summary>
    static float[] Tick()
    {
        var s = new float[Samples(0.05f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = Attack(t, 0.001f) * MathF.Exp(-t * 110f) * MathF.Sin(2f * MathF.PI * 1800f * t);
        }
        return Finish(s, 0.5f);
    }

    internal static int Samples(float seconds) => (int)(seconds * SampleRate);

    static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

    /// <summary>Normalises to <paramref name="peak"/> and fades the last few milliseconds to silence, so no clip ends in a click.</summary>
    static float[] Finish(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float k = max > 0f ? peak / max : 0f;
        int fade = Math.Min(s.Length, SampleRate / 200);
        for (int i = 0; i < s.Length; i++)
        {
            float tail = s.Length - i <= fade ? (float)(s.Length - 1 - i) / fade : 1f;
            s[i] *= k * tail;
        }
        return s;
    }
}
