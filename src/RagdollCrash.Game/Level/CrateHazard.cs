using System.Text.Json.Serialization;
using static RagdollCrash.Engine.Data.DataChecks;

namespace RagdollCrash.Game.Level;

/// <summary>An explosive crate that blows up when hit faster than <paramref name="breakForce"/> m/s.</summary>
/// <param name="at">The crate's centre.</param>
/// <param name="size">Edge length of the (square) crate.</param>
/// <param name="breakForce">Contact speed above which it blows up.</param>
/// <param name="radius">Starting radius of the blast.</param>
/// <param name="maxRadius">Radius at which the blast stops growing.</param>
public sealed record CrateHazard(float[] at, float size, float breakForce, float radius, float maxRadius) : HazardData
{
    public override HazardData Copy() => this with { at = [.. at] };

    public override void Check(string prefix, Action<string, string> fail)
    {
        Point(at, Field(prefix, "at"), fail);
        Positive(size, Field(prefix, "size"), fail);
        Positive(breakForce, Field(prefix, "breakForce"), fail);
        Positive(radius, Field(prefix, "radius"), fail);
        Positive(maxRadius, Field(prefix, "maxRadius"), fail);
    }
}
