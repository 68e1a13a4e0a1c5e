using System.Text.Json.Serialization;
using static RagdollCrash.Engine.Data.DataChecks;

namespace RagdollCrash.Game.Level;

/// <summary>
/// One hazard placed in a map file. The "kind" field picks the record; each kind has one builder
/// and its component brings its own reset and its own figures of the result, so a new hazard kind
/// touches only its record, its builder row and its component. Positions are in metres, [x, y], y up.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ArrowsHazard), "arrows")]
[JsonDerivedType(typeof(CrateHazard), "crate")]
[JsonDerivedType(typeof(MeteorsHazard), "meteors")]
[JsonDerivedType(typeof(SawHazard), "saw")]
[JsonDerivedType(typeof(SpringHazard), "spring")]
public abstract record HazardData
{
    /// <summary>Tells <paramref name="fail"/> (field, why) every reason this record cannot be built; fields
    /// are named under <paramref name="prefix"/> ("hazards[2]" gives "hazards[2].at"). The map loader and
    /// the builders of maps made in code share these checks.</summary>
    public abstract void Check(string prefix, Action<string, string> fail);

    /// <summary>The first reason this record cannot be built ("field: why"), or null when it can be.</summary>
    public string? Problem()
    {
        string? first = null;
        Check("", (field, why) => first ??= $"{field}: {why}");
        return first;
    }

    private protected static string Field(string prefix, string name) => prefix.Length == 0 ? name : $"{prefix}.{name}";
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
    public override void Check(string prefix, Action<string, string> fail)
    {
        Point(at, Field(prefix, "at"), fail);
        Point(target, Field(prefix, "target"), fail);
        if (yMin > yMax) fail(Field(prefix, "yMin"), $"{yMin} is above yMax {yMax}");
        Positive(moveSpeed, Field(prefix, "moveSpeed"), fail);
    }
}

/// <summary>An explosive crate that blows up when hit faster than <paramref name="breakForce"/> m/s.</summary>
/// <param name="at">The crate's centre.</param>
/// <param name="size">Edge length of the (square) crate.</param>
/// <param name="breakForce">Contact speed above which it blows up.</param>
/// <param name="radius">Starting radius of the blast.</param>
/// <param name="maxRadius">Radius at which the blast stops growing.</param>
public sealed record CrateHazard(float[] at, float size, float breakForce, float radius, float maxRadius) : HazardData
{
    public override void Check(string prefix, Action<string, string> fail)
    {
        Point(at, Field(prefix, "at"), fail);
        Positive(size, Field(prefix, "size"), fail);
        Positive(breakForce, Field(prefix, "breakForce"), fail);
        Positive(radius, Field(prefix, "radius"), fail);
        Positive(maxRadius, Field(prefix, "maxRadius"), fail);
    }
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
    public override void Check(string prefix, Action<string, string> fail)
    {
        if (points is not { Count: > 0 }) fail(Field(prefix, "points"), "needs at least one drop point");
        else for (int k = 0; k < points.Count; k++) Point(points[k], Field(prefix, $"points[{k}]"), fail);
        if (number is < 1 or > 100) fail(Field(prefix, "number"), "must be a whole number from 1 to 100");
        Positive(secondsDrop, Field(prefix, "secondsDrop"), fail);
        Positive(size, Field(prefix, "size"), fail);
        Positive(radius, Field(prefix, "radius"), fail);
        Positive(maxRadius, Field(prefix, "maxRadius"), fail);
    }
}

/// <summary>A saw blade: a kinematic disc of the level that turns at a steady speed; the limbs judge its
/// hits like any other.</summary>
/// <param name="at">The blade's centre.</param>
/// <param name="radius">The blade's radius to the tips of its teeth.</param>
/// <param name="spin">Degrees a second, counter-clockwise positive; the default turns clockwise one and a
/// half times a second, so that the top of the blade runs the way the riders fly.</param>
public sealed record SawHazard(float[] at, float radius, float spin = SawHazard.DefaultSpin) : HazardData
{
    public const float DefaultSpin = -540f;

    public override void Check(string prefix, Action<string, string> fail)
    {
        Point(at, Field(prefix, "at"), fail);
        Positive(radius, Field(prefix, "radius"), fail);
        if (!float.IsFinite(spin)) fail(Field(prefix, "spin"), "must be a number");
    }
}

/// <summary>A spring pad standing on the ground that throws whatever lands on its plate back up.</summary>
/// <param name="at">The middle of the pad's foot; the plate is 0.45 m above it.</param>
/// <param name="width">The pad's width.</param>
/// <param name="boost">Upward speed, m/s, that a body leaves the plate with at the least.</param>
public sealed record SpringHazard(float[] at, float width, float boost = SpringHazard.DefaultBoost) : HazardData
{
    public const float DefaultBoost = 14f;

    public override void Check(string prefix, Action<string, string> fail)
    {
        Point(at, Field(prefix, "at"), fail);
        Positive(width, Field(prefix, "width"), fail);
        Positive(boost, Field(prefix, "boost"), fail);
    }
}
