using System.Numerics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Run;

/// <summary>
/// A launch marker: where the rider is placed, the unit direction it is thrown in (towards
/// <see cref="posEnd"/>) and how hard.
/// </summary>
public sealed class DirectionAddForce : Component
{
    public GameObject posEnd = null!;
    public GameObject PosStart = null!;
    public float power;
    /// <summary>Unit vector from this marker to <see cref="posEnd"/>, computed on creation.</summary>
    public Vector3 Direction;

    protected override void Awake()
    {
        var d = posEnd.position - gameObject.position;
        var n = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        Direction = new Vector3(n, 0f);
    }
}
