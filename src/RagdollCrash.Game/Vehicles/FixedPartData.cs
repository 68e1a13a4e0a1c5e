/*
 * Extends PartData with its own shapes, an empty list by default.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace RagdollCrash.Game.Vehicles;

public sealed class FixedPartData : PartData
{
    public List<ShapeData> shapes { get; set; } = [];
}
