namespace RagdollCrash.Game.Rider;

/// <summary>The stick figure as a whole: its limbs with their tuning, and the root (hips).</summary>
public sealed record RiderDefinition
{
    public float RootLength { get; set; } = 0.16f;
    public float RootRadius { get; set; } = 0.11f;
    public float RootMass { get; set; } = 10f;
    /// <summary>Radius of the root's ground sensor (in the air while it touches no platform).</summary>
    public float RootSensorRadius { get; set; } = 0.45f;
    public float Friction { get; set; } = 0.7f;
    public float Bounciness { get; set; } = 0.05f;
    public float LinearDamping { get; set; } = 0.05f;
    public float AngularDamping { get; set; } = 0.3f;
    /// <summary>The launch's strength is the pose's power × the bar's ratio to this exponent (<see cref="Run.PowerCurve"/>).</summary>
    public float LaunchCurve { get; set; } = 1f;
    public required IReadOnlyList<LimbDefinition> Limbs { get; init; }
}
