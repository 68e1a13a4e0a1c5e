namespace RagdollCrash.Engine.Audio;

// The hazards' and the buttons' clips.
public static partial class ClipSynth
{
    /// <summary>A button click: a short bright tap over a little wooden body.</summary>
    static float[] Click()
    {
        var s = new float[Samples(0.07f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float tap = MathF.Sin(2f * MathF.PI * 2600f * t) * MathF.Exp(-t * 260f);
            float body = MathF.Sin(2f * MathF.PI * 520f * t) * MathF.Exp(-t * 70f) * 0.6f;
            s[i] = Attack(t, 0.0005f) * (tap + body);
        }
        return Finish(s, 0.5f);
    }

    /// <summary>An explosion: a sharp crack, a deep falling boom and a rumble of low noise that rolls off.</summary>
    static float[] Blast()
    {
        var s = new float[Samples(1.2f)];
        var noise = new Random(71);
        float phase = 0f, low = 0f, low2 = 0f, prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = (float)noise.NextDouble() * 2f - 1f;
            float crack = (n - prev) * MathF.Exp(-t * 60f) * 0.8f;
            prev = n;
            float freq = 32f + 90f * MathF.Exp(-t * 9f);
            phase += 2f * MathF.PI * freq / SampleRate;
            float boom = MathF.Sin(phase) * MathF.Exp(-t * 4.5f);
            // Twice-smoothed noise: a rumble with no hiss, fading slower than the boom.
            low += 0.03f * (n - low);
            low2 += 0.03f * (low - low2);
            float rumble = low2 * 9f * MathF.Exp(-t * 3.2f);
            s[i] = Attack(t, 0.001f) * (crack + boom + rumble);
        }
        return Finish(s, 0.95f);
    }

    /// <summary>An arrow let loose: the bow string's twang and the swish of the shaft through the air.</summary>
    static float[] Arrow()
    {
        const float length = 0.4f;
        var s = new float[Samples(length)];
        var noise = new Random(83);
        // A plucked string (Karplus-Strong): a noise burst recirculated through a smoothing delay line.
        int period = SampleRate / 196;
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = (float)noise.NextDouble() * 2f - 1f;
        float lp = 0f, hp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            int k = i % period;
            float next = line[(k + 1) % period];
            float twang = line[k];
            line[k] = 0.996f * 0.5f * (line[k] + next);
            float n = (float)noise.NextDouble() * 2f - 1f;
            lp += 0.25f * (n - lp);
            hp = n - lp;
            float u = t / length;
            float swish = hp * MathF.Pow(MathF.Sin(MathF.PI * u), 2f) * 0.5f;
            s[i] = Attack(t, 0.001f) * (twang * MathF.Exp(-t * 9f) + swish);
        }
        return Finish(s, 0.75f);
    }

    /// <summary>A firework: a rising whistle, a bang, then a shower of crackles dying away.</summary>
    static float[] Firework()
    {
        const float rise = 0.5f;
        var s = new float[Samples(1.6f)];
        var noise = new Random(97);
        float phase = 0f, prev = 0f, low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = (float)noise.NextDouble() * 2f - 1f;
            float v;
            if (t < rise)
            {
                float freq = 900f + 1500f * (t / rise);
                phase += 2f * MathF.PI * freq / SampleRate;
                v = MathF.Sin(phase) * 0.35f * (0.3f + 0.7f * t / rise) + n * 0.01f;
            }
            else
            {
                float b = t - rise;
                low += 0.06f * (n - low);
                float bang = (low * 4f + (n - prev) * 0.6f) * MathF.Exp(-b * 14f);
                float crackle = noise.NextDouble() < 0.006 * MathF.Exp(-b * 2.2f) ? (float)(noise.NextDouble() * 2.0 - 1.0) * 0.8f : 0f;
                v = bang + crackle;
            }
            prev = n;
            s[i] = v;
        }
        return Finish(s, 0.85f);
    }
}
