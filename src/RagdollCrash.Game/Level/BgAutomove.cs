using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Level;

/// <summary>A background that trails a target. It swings round the scene origin towards the target's
/// height and distance rather than sliding straight at it, which keeps a far layer's drift gentle.</summary>
public sealed class bgAutomove : Component
{
    public GameObject? target;
    /// <summary>Share of the way covered per game second.</summary>
    public float smoother = 1f;

    protected override void FixedUpdate()
    {
        if (!Alive(target)) return;
        float t = Math.Clamp(smoother * Clock.fixedDeltaTime, 0f, 1f);
        gameObject.position = Slerp(gameObject.position, target!.position, t);
    }

    /// <summary>Spherical interpolation of two positions seen from the origin: the direction turns by
    /// the share <paramref name="t"/> of the angle between them and the length blends linearly.</summary>
    public static Vector2 Slerp(Vector2 from, Vector2 to, float t)
    {
        float la = from.Length(), lb = to.Length();
        // No direction to turn from or to: only the length can blend.
        if (la < 1e-6f || lb < 1e-6f) return Vector2.Lerp(from, to, t);
        float a = MathF.Atan2(from.Y, from.X);
        float delta = MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));
        float angle = a + delta * t;
        float length = la + (lb - la) * t;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
    }
}
