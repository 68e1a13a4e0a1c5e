using System.Text.Json.Serialization;
using static RagdollCrash.Engine.Data.DataChecks;

namespace RagdollCrash.Game.Level;

/// <summary>A spring pad standing on the ground that throws whatever lands on its plate back up.</summary>
/// <param name="at">The middle of the pad's foot; the plate is 0.45 m above it.</param>
/// <param name="width">The pad's width.</param>
/// <param name="boost">Upward speed, m/s, that a body leaves the plate with at the least.</param>
public sealed record SpringHazard(float[] at, float width, float boost = SpringHazard.DefaultBoost) : HazardData
{
    public const float DefaultBoost = 14f;

    public override HazardData Copy() => this with { at = [.. at] };

    public override void Check(string prefix, Action<string, string> fail)
    {
        Point(at, Field(prefix, "at"), fail);
        Positive(width, Field(prefix, "width"), fail);
        Positive(boost, Field(prefix, "boost"), fail);
    }
}
