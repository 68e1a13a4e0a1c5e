namespace RagdollCrash.Game.Rider;

/// <summary>A start pose: the root's rotation and each limb's joint angle (degrees).</summary>
public sealed record PoseDefinition
{
    public required string Name { get; init; }
    /// <summary>A start pose on foot: its place in the pose buttons' order. Seat poses have none.</summary>
    public int? Number { get; set; }
    public float RootRotation { get; set; }
    public Dictionary<string, float> Angles { get; set; } = new();
}
