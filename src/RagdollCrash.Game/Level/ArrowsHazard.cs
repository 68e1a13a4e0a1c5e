using System.Text.Json.Serialization;
using static RagdollCrash.Engine.Data.DataChecks;

namespace RagdollCrash.Game.Level;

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
    public override HazardData Copy() => this with { at = [.. at], target = [.. target] };

    public override void Check(string prefix, Action<string, string> fail)
    {
        Point(at, Field(prefix, "at"), fail);
        Point(target, Field(prefix, "target"), fail);
        if (yMin > yMax) fail(Field(prefix, "yMin"), $"{yMin} is above yMax {yMax}");
        Positive(moveSpeed, Field(prefix, "moveSpeed"), fail);
    }
}
