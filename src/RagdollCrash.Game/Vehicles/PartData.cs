using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Vehicles;

/// <summary>A breakable part: a wheel on a sprung, driven or free wheel joint, or a rigid part on a
/// fixed joint.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "kind")]
[JsonDerivedType(typeof(WheelPartData), "wheel")]
[JsonDerivedType(typeof(FixedPartData), "fixed")]
public abstract class PartData
{
    public string name { get; set; } = "";
    public float mass { get; set; } = 1f;
    /// <summary>Newtons the part's joint holds before it breaks.</summary>
    public float breakForce { get; set; }
}
