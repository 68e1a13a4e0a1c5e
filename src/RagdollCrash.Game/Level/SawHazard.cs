using System.Text.Json.Serialization;
using static RagdollCrash.Engine.Data.DataChecks;

namespace RagdollCrash.Game.Level;

/// <summary>A saw blade: a kinematic disc of the level that turns at a steady speed; the limbs judge its
/// hits like any other.</summary>
/// <param name="at">The blade's centre.</param>
/// <param name="radius">The blade's radius to the tips of its teeth.</param>
/// <param name="spin">Degrees a second, counter-clockwise positive; the default turns clockwise one and a
/// half times a second, so that the top of the blade runs the way the riders fly.</param>
public sealed record SawHazard(float[] at, float radius, float spin = SawHazard.DefaultSpin) : HazardData
{
    public const float DefaultSpin = -540f;

    public override HazardData Copy() => this with { at = [.. at] };

    public override void Check(string prefix, Action<string, string> fail)
    {
        Point(at, Field(prefix, "at"), fail);
        Positive(radius, Field(prefix, "radius"), fail);
        if (!float.IsFinite(spin)) fail(Field(prefix, "spin"), "must be a number");
    }
}
