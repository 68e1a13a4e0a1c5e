using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Level;

public sealed class PlatformData
{
    public string name { get; set; } = "";
    /// <summary>"ground" or "building": only the look differs.</summary>
    public string style { get; set; } = "ground";
    /// <summary>A convex polygon, counter-clockwise or clockwise, of at most eight points.</summary>
    public List<float[]> points { get; set; } = [];

    public PlatformData Copy() => new() { name = name, style = style, points = points.ConvertAll(p => (float[])p.Clone()) };
}
