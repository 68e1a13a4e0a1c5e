using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Level;

public sealed class PoseMarkerData
{
    public string pose { get; set; } = "";
    /// <summary>The ground point under the rider; the rider's root is placed above it.</summary>
    public float[] ground { get; set; } = [];
    /// <summary>The launch direction (any length).</summary>
    public float[] toward { get; set; } = [];
    public float power { get; set; }

    public PoseMarkerData Copy() => new() { pose = pose, ground = [.. ground], toward = [.. toward], power = power };
}
