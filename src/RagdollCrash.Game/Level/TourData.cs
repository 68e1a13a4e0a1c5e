/*
 * Carries a map's tour centre and camera size to MapTemplate.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Level;

public sealed class TourData
{
    /// <summary>
    /// Root-relative [x, y]; any other length triggers MapTemplate's fallback.
    /// </summary>
    public float[] center { get; set; } = [];
    public float size { get; set; }

    public TourData Copy() => new() { center = [.. center], size = size };
}
