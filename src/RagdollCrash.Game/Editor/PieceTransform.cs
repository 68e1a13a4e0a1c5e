using System.Numerics;

namespace RagdollCrash.Game.Editor;

/// <summary>A move, turn or resize of pieces: each point goes to pivot + turn(scale × (p − pivot)) + offset;
/// sizes (a crate's edge, a saw's radius, an area's width) follow the scale.</summary>
public readonly record struct PieceTransform(Vector2 Pivot, float TurnDegrees, Vector2 Scale, Vector2 Offset)
{
    public static PieceTransform Move(Vector2 by) => new(Vector2.Zero, 0f, Vector2.One, by);
    public static PieceTransform Turn(Vector2 about, float degrees) => new(about, degrees, Vector2.One, Vector2.Zero);
    public static PieceTransform Resize(Vector2 about, Vector2 scale) => new(about, 0f, scale, Vector2.Zero);

    public Vector2 Point(Vector2 p)
    {
        var d = (p - Pivot) * Scale;
        if (TurnDegrees != 0f) d = Rotate(d, TurnDegrees);
        return Pivot + d + Offset;
    }

    /// <summary>A direction (a launch's aim) turns but does not move.</summary>
    public Vector2 Direction(Vector2 d) => TurnDegrees == 0f ? d : Rotate(d, TurnDegrees);

    /// <summary>How a length with no direction of its own grows: along the one axis that is scaled, or
    /// the mean of both.</summary>
    public float Size => Scale.Y == 1f ? MathF.Abs(Scale.X) : Scale.X == 1f ? MathF.Abs(Scale.Y) : MathF.Sqrt(MathF.Abs(Scale.X * Scale.Y));

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
