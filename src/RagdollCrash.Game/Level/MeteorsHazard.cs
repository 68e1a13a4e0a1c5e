using System.Text.Json.Serialization;
using static RagdollCrash.Engine.Data.DataChecks;

namespace RagdollCrash.Game.Level;

/// <summary>Meteors dropped during a run from one of the drop points, every <paramref name="secondsDrop"/> of game time.</summary>
/// <param name="points">Drop points, each [x, y].</param>
/// <param name="number">Meteors made per run.</param>
/// <param name="secondsDrop">Game seconds between drops.</param>
/// <param name="size">Meteor radius.</param>
/// <param name="radius">Starting radius of a meteor's blast.</param>
/// <param name="maxRadius">Radius at which a meteor's blast stops growing.</param>
public sealed record MeteorsHazard(List<float[]> points, int number, float secondsDrop, float size, float radius, float maxRadius) : HazardData
{
    public override HazardData Copy() => this with { points = points?.ConvertAll(p => (float[])p.Clone())! };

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
