/*
 * Animates one reusable burst. Awake builds the cogs once as children; each activation runs
 * OnEnable, which puts them back at the object's position with new random velocities and spins,
 * and Update moves them until the burst's life is over, then deactivates the object. Because
 * OnEnable reads the position, the object must be placed before it is activated.
 */
using System.Numerics;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Vehicles;

/// <summary>Three cogs thrown up from a point that spin, fall and go after a moment (game time).</summary>
public sealed class GearBurst : Component
{
    const int Cogs = 3;
    const float Life = 0.9f;
    static readonly Color32 Steel = new(148, 152, 160);
    static readonly Color32 Dark = new(62, 66, 74);
    static readonly Vector2[] CogShape = MakeCog(8, 0.11f, 0.075f);
    readonly GameObject[] cogs = new GameObject[Cogs];
    readonly Vector2[] velocity = new Vector2[Cogs];
    readonly float[] spin = new float[Cogs];
    float age;

    protected override void Awake()
    {
        for (int i = 0; i < Cogs; i++)
        {
            var cog = Scene.CreateObject("cog", gameObject);
            // Scales 0.7, 0.95 and 1.2, so the three cogs differ in size.
            float scale = 0.7f + 0.25f * i;
            // Each cog gets its own array, as CogShape is shared by all bursts and must stay
            // unscaled.
            var pts = new Vector2[CogShape.Length];
            for (int k = 0; k < pts.Length; k++) pts[k] = CogShape[k] * scale;
            cog.AddComponent(new ShapeRenderer { shape = ShapeKind.Polygon, points = pts, color = Steel, outlineColor = Dark, outlineWidth = 1.5f, sortingOrder = 140 });
            cog.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = 0.03f * scale, color = Dark, sortingOrder = 141 });
            cogs[i] = cog;
        }
    }

    public static readonly ParticleBurst Grit = new(ParticleLook.Spark, 8, new Color32(150, 154, 160), 5f, 0.45f, 0.06f, 0.02f, 9.81f);

    protected override void OnEnable()
    {
        var at = gameObject.position;
        var random = Scene.Random;
        age = 0f;
        for (int i = 0; i < Cogs; i++)
        {
            cogs[i].position = at;
            // Between 0.2π and 0.8π (36° to 144°), so the throw always has an upward part.
            float a = (float)(Math.PI * (0.2 + 0.6 * random.NextDouble()));
            float speed = 2.5f + 2.5f * (float)random.NextDouble();
            velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
            spin[i] = (random.NextDouble() < 0.5 ? -1f : 1f) * (360f + 360f * (float)random.NextDouble());
        }
        Scene.Particles.Emit(at, Grit, random);
    }

    protected override void Update()
    {
        float dt = Clock.deltaTime;
        age += dt;
        if (age >= Life)
        {
            // Deactivated, not destroyed: the cogs stay for the next OnEnable, which resets the
            // age.
            gameObject.SetActive(false);
            return;
        }
        for (int i = 0; i < Cogs; i++)
        {
            // Gravity changes the velocity before the move uses it, so the path depends slightly
            // on the frame time.
            velocity[i].Y -= 9.81f * dt;
            cogs[i].position += velocity[i] * dt;
            cogs[i].rotation += spin[i] * dt;
        }
    }

    /// <summary>
    /// Four points per tooth: up from the inner radius, across the tip, back down. With 8 teeth a
    /// step is 45°, giving points at 0°, 6.75°, 20.25° and 27°; the remaining 18° is the gap before
    /// the next tooth.
    /// </summary>
    static Vector2[] MakeCog(int teeth, float outer, float inner)
    {
        var pts = new Vector2[teeth * 4];
        float step = MathF.PI * 2f / teeth;
        for (int t = 0; t < teeth; t++)
        {
            float a = t * step;
            pts[t * 4] = Polar(inner, a);
            pts[t * 4 + 1] = Polar(outer, a + step * 0.15f);
            pts[t * 4 + 2] = Polar(outer, a + step * 0.45f);
            pts[t * 4 + 3] = Polar(inner, a + step * 0.6f);
        }
        return pts;
    }

    static Vector2 Polar(float r, float a) => new(r * MathF.Cos(a), r * MathF.Sin(a));
}
