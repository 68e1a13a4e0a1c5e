using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Vehicles;

public sealed class WheelPartData : PartData
{
    public float[] at { get; set; } = [0, 0];
    public float radius { get; set; }
    public bool driven { get; set; } = true;
    /// <summary>Suspension spring in hertz; damping ratio.</summary>
    public float frequency { get; set; } = 5f;
    public float damping { get; set; } = 0.7f;
    public float friction { get; set; } = 1f;
    /// <summary>Spokes drawn across the hub, so that the spin shows.</summary>
    public int spokes { get; set; } = 3;
    /// <summary>A caterpillar look: the tyre is drawn as a flat tread.</summary>
    public bool tread { get; set; }
}
