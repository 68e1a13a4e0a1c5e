using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Vehicles;

/// <summary>One drawn shape; solid shapes also collide.</summary>
public sealed class ShapeData
{
    /// <summary>"box", "circle", "capsule" or "polygon".</summary>
    public string kind { get; set; } = "";
    public float[] center { get; set; } = [0, 0];
    public float[] size { get; set; } = [1, 1];
    public float angle { get; set; }
    public float radius { get; set; }
    /// <summary>Capsule: the two cap centres.</summary>
    public float[]? from { get; set; }
    public float[]? to { get; set; }
    public List<float[]> points { get; set; } = [];
    public bool solid { get; set; } = true;
    /// <summary>"body" (the vehicle's colour), "trim", or a colour "#RRGGBB".</summary>
    public string paint { get; set; } = "body";
    /// <summary>Drawing order within the vehicle: negative sits behind the rider's far limbs.</summary>
    public int layer { get; set; }
}
