using System.Numerics;
using RagdollCrash.Engine.Rendering;

namespace RagdollCrash.Engine.Effects;

/// <summary>A fixed pool of particles, made once and never freed; the oldest is reused when full.</summary>
public sealed class ParticleSystem2D
{
    readonly Particle[] pool;
    int next;
    int bursts;

    public ParticleSystem2D(int capacity = 512) => pool = new Particle[capacity];

    /// <summary>Particles move in real time rather than game time (a scene whose game all but stops
    /// while its effects play on).</summary>
    public bool realTime { get; set; }

    public ReadOnlySpan<Particle> Particles => pool;
    public int AliveCount { get; private set; }

    /// <summary>Game seconds after which no particle of <paramref name="burst"/> is left.</summary>
    public static float LongestLife(in ParticleBurst burst) => burst.Life * 1.3f;

    /// <summary>Emits a burst; returns its number, for <see cref="Clear"/>.</summary>
    public int Emit(Vector2 at, in ParticleBurst burst, Random random)
    {
        // Never 0, so that a number nobody was given clears nothing.
        bursts = bursts == int.MaxValue ? 1 : bursts + 1;
        float baseAngle = burst.Direction == Vector2.Zero ? 0f : MathF.Atan2(burst.Direction.Y, burst.Direction.X);
        for (int i = 0; i < burst.Count; i++)
        {
            ref var p = ref pool[next];
            next = (next + 1) % pool.Length;
            float a = baseAngle + (float)(random.NextDouble() - 0.5) * burst.Spread;
            float sp = burst.Speed * (0.4f + 0.6f * (float)random.NextDouble());
            p.Position = at;
            p.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * sp;
            p.Age = 0f;
            p.Life = burst.Life * (0.7f + 0.6f * (float)random.NextDouble());
            p.StartSize = burst.StartSize;
            p.EndSize = burst.EndSize;
            p.Gravity = burst.Gravity;
            p.Color = burst.Color;
            p.Look = burst.Look;
            p.Alive = true;
            p.Burst = bursts;
        }
        return bursts;
    }

    /// <summary>Puts out what is left of one burst (particles since reused by later bursts are theirs).</summary>
    public void Clear(int burst)
    {
        if (burst == 0) return;
        for (int i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (!p.Alive || p.Burst != burst) continue;
            p.Alive = false;
            AliveCount--;
        }
    }

    internal void Update(float dt)
    {
        if (dt <= 0f) return;
        int alive = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life) { p.Alive = false; continue; }
            p.Velocity.Y -= p.Gravity * dt;
            p.Velocity *= 1f - MathF.Min(1f, 1.5f * dt);
            p.Position += p.Velocity * dt;
            alive++;
        }
        AliveCount = alive;
    }
}

public enum ParticleLook { Puff, Drop, Spark }

/// <summary>One particle; the window draws them, the scene moves them in game time.</summary>
public struct Particle
{
    public Vector2 Position, Velocity;
    public float Age, Life, StartSize, EndSize, Gravity;
    public Color32 Color;
    public ParticleLook Look;
    public bool Alive;
    /// <summary>The burst it came from (see <see cref="ParticleSystem2D.Clear"/>).</summary>
    public int Burst;
}

/// <summary>A burst to emit: how many particles and how they start.</summary>
public readonly record struct ParticleBurst(
    ParticleLook Look, int Count, Color32 Color, float Speed, float Life, float StartSize, float EndSize, float Gravity = 0f, float Spread = MathF.PI * 2f, Vector2 Direction = default);
