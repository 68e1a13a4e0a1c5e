namespace RagdollCrash.Game.Content;

/// <summary>
/// One limb of the stick figure. In the reference pose (standing straight, every body at rotation 0)
/// the limb's bone runs from its joint in the direction <see cref="Direction"/> (degrees) for
/// <see cref="Length"/> metres; it hangs from <see cref="Parent"/> at the parent's
/// <see cref="AttachAlong"/> fraction of its bone.
/// </summary>
public sealed record LimbDefinition
{
    public required string Name { get; init; }
    /// <summary>Name of the parent limb; null is the root (hips).</summary>
    public string? Parent { get; init; }
    public float AttachAlong { get; init; } = 1f;
    public float Direction { get; init; } = 90f;
    public float Length { get; init; }
    public float Radius { get; init; }
    public float Mass { get; init; } = 1f;
    /// <summary>A round head at the end of the bone instead of a capsule.</summary>
    public float HeadRadius { get; init; }
    public float MaxForce { get; init; } = 1000f;
    public (float Lower, float Upper) Normal { get; init; } = (-30f, 30f);
    public (float Lower, float Upper) OnJump { get; init; } = (-45f, 45f);
    public bool SecondColour { get; init; }
    /// <summary>Drawing order: the far arm and leg sit behind the body, the near ones in front.</summary>
    public int Order { get; init; } = 20;
}

/// <summary>A start pose: the root's rotation and each limb's joint angle (degrees).</summary>
public sealed record PoseDefinition
{
    public required string Name { get; init; }
    public float RootRotation { get; init; }
    public Dictionary<string, float> Angles { get; init; } = new();
}

/// <summary>The stick figure as a whole: its limbs with their tuning, and the root (hips).</summary>
public sealed record RiderDefinition
{
    public float RootLength { get; init; } = 0.16f;
    public float RootRadius { get; init; } = 0.11f;
    public float RootMass { get; init; } = 10f;
    /// <summary>Radius of the root's ground sensor (in the air while it touches no platform).</summary>
    public float RootSensorRadius { get; init; } = 0.45f;
    public float Friction { get; init; } = 0.7f;
    public float Bounciness { get; init; } = 0.05f;
    public float LinearDamping { get; init; } = 0.05f;
    public float AngularDamping { get; init; } = 0.3f;
    public required IReadOnlyList<LimbDefinition> Limbs { get; init; }
}
