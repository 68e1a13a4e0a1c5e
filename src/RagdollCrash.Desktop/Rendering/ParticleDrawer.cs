/*
 * Draws the live particles straight from the span, without changing them. Age over life drives
 * size and fade, and each look has a minimum size on screen so that it stays visible when zoomed
 * out.
 */
using System.Numerics;
using RagdollCrash.Engine.Effects;

namespace RagdollCrash.Desktop.Rendering;

/// <summary>Dust puffs that grow and fade, small red drops and short warm sparks; those off screen are skipped.</summary>
internal static class ParticleDrawer
{
    public static void Draw(DrawBatch batch, ReadOnlySpan<Particle> particles, in WorldView view)
    {
        float ppu = view.PixelsPerUnit;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            if (!p.Alive) continue;
            // A particle without a positive life counts as fully aged, which also avoids dividing
            // by zero.
            float t = p.Life > 0f ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
            float size = p.StartSize + (p.EndSize - p.StartSize) * t;
            var at = view.ToScreen(p.Position);
            switch (p.Look)
            {
                case ParticleLook.Puff:
                    float puff = MathF.Max(1f, size * 0.5f * ppu);
                    if (!view.Off(at, puff)) batch.Disc(at, puff, p.Color.ToRaylib((1f - t) * 0.8f));
                    break;
                case ParticleLook.Drop:
                    float drop = MathF.Max(1.5f, size * 0.5f * ppu);
                    // The square holds the colour longer than a puff's even fade: at half its life
                    // a drop still has 0.75.
                    if (!view.Off(at, drop)) batch.Disc(at, drop, p.Color.ToRaylib(1f - t * t));
                    break;
                case ParticleLook.Spark:
                    // A streak along the velocity, shortening as it dies.
                    var v = p.Velocity;
                    float speed = v.Length();
                    // A spark almost at rest has no usable direction, so it points right.
                    var dir = speed > 1e-4f ? v / speed : new Vector2(1f, 0f);
                    float len = MathF.Max(2f, (size + speed * 0.03f) * ppu * (1f - t));
                    float width = MathF.Max(1.5f, size * 0.25f * ppu);
                    if (view.Off(at, len + width)) break;
                    // Velocity has y up and the screen y down, hence the flipped sign; the tail
                    // trails behind the motion.
                    var tail = at - new Vector2(dir.X, -dir.Y) * len;
                    batch.Line(tail, at, width, p.Color.ToRaylib(1f - t));
                    break;
            }
        }
    }
}
