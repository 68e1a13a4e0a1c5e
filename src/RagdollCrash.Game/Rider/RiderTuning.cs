namespace RagdollCrash.Game.Rider;

/// <summary>
/// The stick figure's limbs and start poses with their tuning, read from <c>content/rider/</c>. Joint
/// angles are the limb's turn against its parent in degrees, counter-clockwise positive, the figure
/// facing +x: a positive hip angle kicks the leg forward, a negative knee angle bends it back, a
/// negative spine angle leans forward. Masses are in kilograms and hit thresholds in newtons of hinge
/// reaction force.
/// </summary>
public static class RiderTuning
{
    // Read once, on first use; a broken shipped file fails there with its "file: field: why".
    static readonly Lazy<RiderContent> content = new(RiderLoader.LoadEmbedded);

    internal static RiderContent Content => content.Value;

    public static RiderDefinition Default => Content.Figure;

    /// <summary>The start poses on foot, in the pose buttons' order.</summary>
    public static PoseDefinition[] Poses => Content.Poses;

    /// <summary>The first start pose: the figure shown in the shop.</summary>
    public static PoseDefinition Standing => Content.Poses[0];
}
