namespace RagdollCrash.Game.Rider;

/// <summary>
/// One limb of the stick figure. In the reference pose (standing straight, every body at rotation 0)
/// the limb's bone runs from its joint in the direction <see cref="Direction"/> (degrees) for
/// <see cref="Length"/> metres; it hangs from <see cref="Parent"/> at the parent's
/// <see cref="AttachAlong"/> fraction of its bone.
/// </summary>
// Settable rather than init-only: the JSON reader would otherwise write the C# default over every
// property a file leaves out, and the defaults below are what such a file means.
public sealed record LimbDefinition
{
    public required string Name { get; init; }
    /// <summary>Name of the parent limb; null is the root (hips).</summary>
    public string? Parent { get; set; }
    public float AttachAlong { get; set; } = 1f;
    public float Direction { get; set; } = 90f;
    public float Length { get; set; }
    public float Radius { get; set; }
    public float Mass { get; set; } = 1f;
    /// <summary>A round head at the end of the bone instead of a capsule.</summary>
    public float HeadRadius { get; set; }
    public float MaxForce { get; set; } = 1000f;
    public (float Lower, float Upper) Normal { get; set; } = (-30f, 30f);
    public (float Lower, float Upper) OnJump { get; set; } = (-45f, 45f);
    public bool SecondColour { get; set; }
    /// <summary>Drawing order: the far arm and leg sit behind the body, the near ones in front.</summary>
    public int Order { get; set; } = 20;
}
