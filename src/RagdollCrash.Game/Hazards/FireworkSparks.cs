using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Hazards;

/// <summary>
/// The firework's particles: a few shells bursting one after another into warm sparks, from a fixed
/// set of spark objects made once. They move in game time by themselves; while the game is stopped
/// their owner moves them on in real time (<see cref="Advance"/>).
/// </summary>
public sealed class FireworkSparks : Component
{
    public const int SparksPerShell = 28;
    public const int Shells = 6;
    const float ShellEvery = 0.75f;
    const float SparkLife = 1.3f;
    static readonly Color32[] colours = [new(255, 214, 90), new(255, 150, 50), new(255, 92, 64), new(255, 120, 170), new(255, 240, 200)];

    /// <summary>Size of the sky the shells burst in, half-height in metres (the camera's view).</summary>
    public float spread = 3.6f;
    /// <summary>Half the view's width in metres (16:9 unless told).</summary>
    public float halfWidth = 3.6f * 16f / 9f;
    /// <summary>A box in this object's own metres that no spark enters (the result panel over the
    /// sky): the shells burst in the strips beside it, small enough to stay there.</summary>
    public (Vector2 Min, Vector2 Max)? keepOut;
    /// <summary>How far a spark of a full-size shell travels from the burst, in units of the shell's
    /// scale: its top speed damped over its life.</summary>
    const float Reach = 3.4f / 1.8f;
    readonly GameObject[] sparks = new GameObject[SparksPerShell * 2];
    readonly ShapeRenderer[] looks = new ShapeRenderer[SparksPerShell * 2];
    readonly Vector2[] velocity = new Vector2[SparksPerShell * 2];
    readonly float[] age = new float[SparksPerShell * 2];
    readonly Color32[] colour = new Color32[SparksPerShell * 2];
    /// <summary>The size of each half's shell (its speed and its fall), 1 for a full-size one.</summary>
    readonly float[] shellSize = [1f, 1f];
    float clock;
    int shellsFired;

    public int Showing
    {
        get
        {
            int n = 0;
            foreach (var s in sparks) if (s.activeSelf) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        for (int i = 0; i < sparks.Length; i++)
        {
            var s = Scene.CreateObject("spark", gameObject);
            looks[i] = s.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = 0.06f, sortingOrder = 300 });
            s.SetActive(false);
            sparks[i] = s;
        }
    }

    /// <summary>Puts every spark out and starts the shells again from the first.</summary>
    public void Clear()
    {
        foreach (var s in sparks) s.SetActive(false);
        clock = 0f;
        shellsFired = 0;
    }

    public void Play() => Burst();

    protected override void Update() => Advance(Clock.deltaTime);

    /// <summary>Moves the firework on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f) return;
        clock += dt;
        if (shellsFired < Shells && clock >= shellsFired * ShellEvery) Burst();
        float scale = spread / 3.6f;
        for (int i = 0; i < sparks.Length; i++)
        {
            var s = sparks[i];
            if (!s.activeSelf) continue;
            age[i] += dt;
            if (age[i] >= SparkLife)
            {
                s.SetActive(false);
                continue;
            }
            velocity[i].Y -= 2.2f * scale * shellSize[i / SparksPerShell] * dt;
            velocity[i] *= 1f - MathF.Min(1f, 1.8f * dt);
            s.LocalPosition += velocity[i] * dt;
            // Whatever the window's shape, a spark never goes on behind the panel.
            if (keepOut is var (lo, hi) && s.LocalPosition.X > lo.X && s.LocalPosition.X < hi.X && s.LocalPosition.Y > lo.Y && s.LocalPosition.Y < hi.Y)
            {
                s.SetActive(false);
                continue;
            }
            float t = age[i] / SparkLife;
            var c = colour[i];
            looks[i].color = new Color32(c.r, c.g, c.b, (byte)(255 * (1f - t * t)));
            looks[i].radius = 0.075f * scale * (1f - 0.6f * t);
        }
    }

    // Each shell takes the sparks of every other shell, so one shell fades while the next one bursts.
    // Shells burst in the strips of sky the result panel leaves free: left and right of it, high up.
    void Burst()
    {
        var random = Scene.Random;
        float scale = spread / 3.6f;
        float side = shellsFired % 2 == 0 ? -1f : 1f;
        Vector2 at;
        float size = 1f;
        if (keepOut is var (lo, hi))
        {
            // The middle of the strip on this side, the shell shrunk to the strip's width.
            float inner = side < 0f ? lo.X : hi.X;
            float half = MathF.Max(0f, (halfWidth - side * inner) / 2f);
            float reach = Reach * scale;
            size = Math.Clamp(0.8f * half / reach, 0.05f, 1f);
            float r = reach * size;
            float top = spread - r, bottom = MathF.Min(top, -spread + r + 0.25f * spread);
            at = new Vector2(side * halfWidth - side * half, bottom + (top - bottom) * (0.3f + 0.7f * (float)random.NextDouble()));
        }
        else at = new Vector2(side * (0.62f + 0.22f * (float)random.NextDouble()) * halfWidth, (0.1f + 0.6f * (float)random.NextDouble()) * spread);
        var c = colours[shellsFired % colours.Length];
        int first = (shellsFired % 2) * SparksPerShell;
        shellSize[shellsFired % 2] = size;
        for (int k = 0; k < SparksPerShell; k++)
        {
            int i = first + k;
            float a = k * (MathF.PI * 2f / SparksPerShell) + (float)random.NextDouble() * 0.2f;
            float speed = (2.6f + (float)random.NextDouble() * 0.8f) * scale * size;
            velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
            age[i] = 0f;
            colour[i] = c;
            sparks[i].LocalPosition = at;
            sparks[i].SetActive(true);
        }
        shellsFired++;
    }
}
