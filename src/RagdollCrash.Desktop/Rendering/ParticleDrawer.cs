using Raylib_cs;
using RagdollCrash.Engine.Effects;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>Dust puffs that grow and fade, small red drops and short warm sparks.</summary>
internal static class ParticleDrawer
{
    public static void Draw(DrawBatch batch, ReadOnlySpan<Particle> particles, in WorldView view)
    {
        float ppu = view.PixelsPerUnit;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (!p.Alive) continue;
            float t = p.Life > 0f ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
            float size = p.StartSize + (p.EndSize - p.StartSize) * t;
            var at = view.ToScreen(p.Position);
            switch (p.Look)
            {
                case ParticleLook.Puff:
                    batch.Circle(at, MathF.Max(1f, size * 0.5f * ppu), p.Color.ToRaylib((1f - t) * 0.8f));
                    break;
                case ParticleLook.Drop:
                    batch.Circle(at, MathF.Max(1.5f, size * 0.5f * ppu), p.Color.ToRaylib(1f - t * t));
                    break;
                case ParticleLook.Spark:
                    // A streak along the velocity, shortening as it dies.
                    var v = p.Velocity;
                    float speed = v.Length();
                    var dir = speed > 1e-4f ? v / speed : new System.Numerics.Vector2(1f, 0f);
                    float len = MathF.Max(2f, (size + speed * 0.03f) * ppu * (1f - t));
                    var tail = at - new System.Numerics.Vector2(dir.X, -dir.Y) * len;
                    batch.Line(tail, at, MathF.Max(1.5f, size * 0.25f * ppu), p.Color.ToRaylib(1f - t));
                    break;
            }
        }
    }
}
