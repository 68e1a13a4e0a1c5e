using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Level;

/// <summary>
/// One hazard placed in a map file. The "kind" field picks the record; each kind has one builder
/// and its component brings its own reset, so a new hazard kind touches only its record, its
/// builder and its component. Positions are in metres, [x, y], y up.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ArrowsHazard), "arrows")]
[JsonDerivedType(typeof(CrateHazard), "crate")]
[JsonDerivedType(typeof(MeteorsHazard), "meteors")]
[JsonDerivedType(typeof(SawHazard), "saw")]
public abstract record HazardData
{
    /// <summary>What makes this record unusable ("field: why"), or null when it can be built.</summary>
    public abstract string? Problem();

    private protected static bool IsPoint(float[]? p) => p is { Length: 2 } && float.IsFinite(p[0]) && float.IsFinite(p[1]);

    private protected static bool IsPositive(float v) => v > 0f && float.IsFinite(v);
}

/// <summary>A launcher that fires an arrow every 0.25 s of game time during a run, 100 at most.</summary>
/// <param name="at">The launcher; arrows start at its x, so keep it half an arrow (0.5 m) clear of any
/// platform, or they stick in it as they are shot.</param>
/// <param name="yMin">Lowest start height of an arrow, in whole metres: each shot draws a height
/// from yMin..yMax, both included (heights that fit the map's metres).</param>
/// <param name="yMax">Highest start height of an arrow.</param>
/// <param name="target">The point every arrow flies toward.</param>
/// <param name="moveSpeed">Speed factor: velocity = direction × moveSpeed × fixed step.</param>
public sealed record ArrowsHazard(float[] at, int yMin, int yMax, float[] target, float moveSpeed) : HazardData
{
    public override string? Problem() =>
        !IsPoint(at) ? "at: must be [x, y]"
        : yMax < yMin ? $"yMax: {yMax} is below yMin {yMin}"
        : !IsPoint(target) ? "target: must be [x, y]"
        : !IsPositive(moveSpeed) ? "moveSpeed: must be positive"
        : null;
}

/// <summary>An explosive crate that blows up when hit faster than <paramref name="breakForce"/> m/s.</summary>
/// <param name="at">The crate's centre.</param>
/// <param name="size">Edge length of the (square) crate.</param>
/// <param name="breakForce">Contact speed above which it blows up.</param>
/// <param name="radius">Starting radius of the blast.</param>
/// <param name="maxRadius">Radius at which the blast stops growing.</param>
public sealed record CrateHazard(float[] at, float size, float breakForce, float radius, float maxRadius) : HazardData
{
    public override string? Problem() =>
        !IsPoint(at) ? "at: must be [x, y]"
        : !IsPositive(size) ? "size: must be positive"
        : !(breakForce >= 0f && float.IsFinite(breakForce)) ? "breakForce: must be a number of at least 0"
        : !IsPositive(radius) ? "radius: must be positive"
        : !(maxRadius >= 0f && float.IsFinite(maxRadius)) ? "maxRadius: must be a number of at least 0"
        : null;
}

/// <summary>Meteors dropped during a run from one of the drop points, every <paramref name="secondsDrop"/> of game time.</summary>
/// <param name="points">Drop points, each [x, y].</param>
/// <param name="number">Meteors made per run.</param>
/// <param name="secondsDrop">Game seconds between drops.</param>
/// <param name="size">Meteor radius.</param>
/// <param name="radius">Starting radius of a meteor's blast.</param>
/// <param name="maxRadius">Radius at which a meteor's blast stops growing.</param>
public sealed record MeteorsHazard(List<float[]> points, int number, float secondsDrop, float size, float radius, float maxRadius) : HazardData
{
    public override string? Problem()
    {
        if (points is not { Count: > 0 }) return "points: needs at least one drop point";
        for (int i = 0; i < points.Count; i++)
            if (!IsPoint(points[i])) return $"points[{i}]: must be [x, y]";
        return number < 0 ? "number: must be at least 0"
            : !IsPositive(secondsDrop) ? "secondsDrop: must be positive"
            : !IsPositive(size) ? "size: must be positive"
            : !IsPositive(radius) ? "radius: must be positive"
            : !(maxRadius >= 0f && float.IsFinite(maxRadius)) ? "maxRadius: must be a number of at least 0"
            : null;
    }
}

/// <summary>A saw blade: scenery with a solid body and no behaviour.</summary>
public sealed record SawHazard(float[] at, float radius) : HazardData
{
    public override string? Problem() => !IsPoint(at) ? "at: must be [x, y]" : !IsPositive(radius) ? "radius: must be positive" : null;
}
