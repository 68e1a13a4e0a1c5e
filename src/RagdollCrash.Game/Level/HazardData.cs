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

    /// <summary>A copy that shares no array with this record (see <see cref="MapData.Copy"/>).</summary>
    public abstract HazardData Copy();

    /// <summary>The first reason this record cannot be built ("field: why"), or null when it can be.</summary>
    public string? Problem()
    {
        string? first = null;
        Check("", (field, why) => first ??= $"{field}: {why}");
        return first;
    }

    private protected static string Field(string prefix, string name) => prefix.Length == 0 ? name : $"{prefix}.{name}";
}
