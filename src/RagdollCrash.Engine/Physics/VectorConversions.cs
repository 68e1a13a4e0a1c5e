/*
 * Copies vectors between System.Numerics and Aether's own type, and holds the factors between
 * degrees and radians.
 */
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

internal static class VectorConversions
{
    public static System.Numerics.Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);
    public static AVec ToAether(this System.Numerics.Vector2 v) => new(v.X, v.Y);
    /// <summary>
    /// Multiply by this: 90 degrees gives about 1.5708 radians.
    /// </summary>
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
}
