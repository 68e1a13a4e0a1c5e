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
public abstract record HazardData;

/// <summary>A launcher that fires an arrow every 0.25 s of game time during a run, 100 at most.</summary>
/// <param name="at">The launcher; arrows start at its x.</param>
/// <param name="yMin">Lowest start height of an arrow (a whole number of metres is drawn from yMin..yMax).</param>
/// <param name="yMax">Highest start height of an arrow.</param>
/// <param name="target">The point every arrow flies toward.</param>
/// <param name="moveSpeed">Speed factor: velocity = direction × moveSpeed × fixed step.</param>
public sealed record ArrowsHazard(float[] at, int yMin, int yMax, float[] target, float moveSpeed) : HazardData;

/// <summary>An explosive crate that blows up when hit faster than <paramref name="breakForce"/> m/s.</summary>
/// <param name="at">The crate's centre.</param>
/// <param name="size">Edge length of the (square) crate.</param>
/// <param name="breakForce">Contact speed above which it blows up.</param>
/// <param name="radius">Starting radius of the blast.</param>
/// <param name="maxRadius">Radius at which the blast stops growing.</param>
public sealed record CrateHazard(float[] at, float size, float breakForce, float radius, float maxRadius) : HazardData;

/// <summary>Meteors dropped during a run from one of the drop points, every <paramref name="secondsDrop"/> of game time.</summary>
/// <param name="points">Drop points, each [x, y].</param>
/// <param name="number">Meteors made per run.</param>
/// <param name="secondsDrop">Game seconds between drops.</param>
/// <param name="size">Meteor radius.</param>
/// <param name="radius">Starting radius of a meteor's blast.</param>
/// <param name="maxRadius">Radius at which a meteor's blast stops growing.</param>
public sealed record MeteorsHazard(List<float[]> points, int number, float secondsDrop, float size, float radius, float maxRadius) : HazardData;

/// <summary>A saw blade: scenery with a solid body and no behaviour.</summary>
public sealed record SawHazard(float[] at, float radius) : HazardData;
