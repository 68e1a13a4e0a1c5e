using RagdollCrash.Engine.Effects;

namespace RagdollCrash.Game.Replay;

/// <summary>
/// The effects of a track (dust, blood, sparks, gear bits) as events, not frames: each particle is kept
/// once, as it was at the end of the frame it was born on, with the frame it went out on. The replay
/// moves it from there with the recorded frame lengths and the same arithmetic the scene used, so what
/// it draws at a frame is what the scene drew then, at any playback speed and after any jump.
/// </summary>
internal sealed class ParticleTrack
{
    readonly List<Particle> born = new();
    readonly List<int> birth = new();
    readonly List<int> end = new();
    // The event each slot of the scene's pool holds, and the burst it came from.
    int[] slotEvent = [];
    int[] slotBurst = [];
    int lastBurst;
    int longest;
    Particle[] shown = [];
    int shownFrame = -1;
    float shownT = -1f;

    public int Count => born.Count;
    public long Bytes => born.Count * ((long)System.Runtime.CompilerServices.Unsafe.SizeOf<Particle>() + 2 * sizeof(int));

    /// <summary>Takes the particles born in <paramref name="frame"/> and ends those that went out.</summary>
    public void Capture(int frame, ParticleSystem2D system)
    {
        var pool = system.Particles;
        if (slotEvent.Length != pool.Length)
        {
            // A new scene brings a new pool: whatever the old one held is over.
            for (int i = 0; i < slotEvent.Length; i++) End(i, frame);
            slotEvent = new int[pool.Length];
            slotBurst = new int[pool.Length];
            Array.Fill(slotEvent, -1);
            lastBurst = 0;
        }
        int newest = lastBurst;
        for (int i = 0; i < pool.Length; i++)
        {
            ref readonly var p = ref pool[i];
            int held = slotEvent[i];
            if (held >= 0 && (!p.Alive || p.Burst != slotBurst[i])) End(i, frame);
            if (!p.Alive || slotEvent[i] >= 0) continue;
            // Bursts are numbered in order: a burst after the last one seen is new this frame.
            if (p.Burst <= lastBurst) continue;
            slotEvent[i] = born.Count;
            slotBurst[i] = p.Burst;
            born.Add(p);
            birth.Add(frame);
            end.Add(int.MaxValue);
            newest = Math.Max(newest, p.Burst);
        }
        lastBurst = newest;
    }

    void End(int slot, int frame)
    {
        int e = slotEvent[slot];
        if (e < 0) return;
        end[e] = frame;
        longest = Math.Max(longest, frame - birth[e]);
        slotEvent[slot] = -1;
    }

    /// <summary>Closes the events still alive at the end of the track.</summary>
    public void Finish(int frames)
    {
        for (int i = 0; i < slotEvent.Length; i++) End(i, frames);
        born.TrimExcess();
        birth.TrimExcess();
        end.TrimExcess();
    }

    /// <summary>The particles drawn at <paramref name="frame"/> (moved <paramref name="t"/> of the way to
    /// the next one), worked out from their births with the frames' effect steps.</summary>
    public ReadOnlySpan<Particle> At(int frame, float t, float[] steps)
    {
        if (frame == shownFrame && t == shownT) return shown;
        int n = 0;
        int from = FirstBornAfter(frame - longest - 1);
        for (int e = from; e < born.Count && birth[e] <= frame; e++)
        {
            if (end[e] <= frame) continue;
            var p = born[e];
            for (int f = birth[e] + 1; f <= frame; f++) Step(ref p, steps[f]);
            if (!p.Alive) continue;
            if (t > 0f && frame + 1 < steps.Length && end[e] > frame + 1)
            {
                var q = p;
                Step(ref q, steps[frame + 1]);
                if (q.Alive) p.Position += (q.Position - p.Position) * t;
            }
            if (n == shown.Length) Array.Resize(ref shown, Math.Max(64, shown.Length * 2));
            shown[n++] = p;
        }
        for (int i = n; i < shown.Length; i++) shown[i].Alive = false;
        shownFrame = frame;
        shownT = t;
        return shown;
    }

    int FirstBornAfter(int frame)
    {
        int lo = 0, hi = birth.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (birth[mid] <= frame) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    // The scene's own step of a particle, operation for operation, so the replay lands on the same floats.
    static void Step(ref Particle p, float dt)
    {
        if (dt <= 0f || !p.Alive) return;
        p.Age += dt;
        if (p.Age >= p.Life) { p.Alive = false; return; }
        p.Velocity.Y -= p.Gravity * dt;
        p.Velocity *= 1f - MathF.Min(1f, 1.5f * dt);
        p.Position += p.Velocity * dt;
    }
}
