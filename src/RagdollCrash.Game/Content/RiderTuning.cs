namespace RagdollCrash.Game.Content;

/// <summary>
/// The stick figure's limbs and start poses with their tuning. Joint angles are the limb's turn
/// against its parent in degrees, counter-clockwise positive, the figure facing +x: a positive hip
/// angle kicks the leg forward, a negative knee angle bends it back, a negative spine angle leans
/// forward. Masses are in kilograms and hit thresholds in newtons of hinge reaction force.
/// </summary>
public static class RiderTuning
{
    // The figure weighs about 30 kg. Lighter limbs keep most knocks of a fall on the start block under
    // the 200 N a hit needs before it scores, and each threshold sits well above what falling over on
    // the block reads on that limb, so only a launched crash breaks bones. Tuned together with map 0's
    // launch powers (bench: sweep).
    public static readonly RiderDefinition Default = new()
    {
        RootLength = 0.16f,
        RootRadius = 0.12f,
        RootMass = 5f,
        Limbs =
        [
            new() { Name = "spine", Parent = null, AttachAlong = 1f, Direction = 90, Length = 0.15f, Radius = 0.11f, Mass = 3f, MaxForce = 1050, Normal = (-25, 10), OnJump = (-40, 40) },
            new() { Name = "spine (1)", Parent = "spine", Direction = 90, Length = 0.15f, Radius = 0.115f, Mass = 3f, MaxForce = 1050, Normal = (-25, 10), OnJump = (-40, 40) },
            new() { Name = "spine (2)", Parent = "spine (1)", Direction = 90, Length = 0.15f, Radius = 0.125f, Mass = 3.5f, MaxForce = 1050, Normal = (-25, 10), OnJump = (-40, 40) },
            new() { Name = "head", Parent = "spine (2)", Direction = 90, Length = 0.08f, Radius = 0.05f, HeadRadius = 0.135f, Mass = 2.25f, MaxForce = 700, Normal = (-40, 30), OnJump = (-55, 45), Order = 24 },
            new() { Name = "arm_back_upper", Parent = "spine (2)", AttachAlong = 0.85f, Direction = -90, Length = 0.27f, Radius = 0.055f, Mass = 1f, MaxForce = 850, Normal = (-100, 180), OnJump = (-130, 200), SecondColour = true, Order = 10 },
            new() { Name = "arm_back_lower", Parent = "arm_back_upper", Direction = -90, Length = 0.28f, Radius = 0.048f, Mass = 0.75f, MaxForce = 500, Normal = (0, 145), OnJump = (-5, 155), SecondColour = true, Order = 10 },
            new() { Name = "leg_back_upper", Parent = null, AttachAlong = 0f, Direction = -90, Length = 0.4f, Radius = 0.075f, Mass = 3f, MaxForce = 1250, Normal = (-40, 120), OnJump = (-60, 140), SecondColour = true, Order = 12 },
            new() { Name = "leg_back_lower", Parent = "leg_back_upper", Direction = -90, Length = 0.42f, Radius = 0.062f, Mass = 2f, MaxForce = 1500, Normal = (-145, 0), OnJump = (-155, 5), SecondColour = true, Order = 12 },
            new() { Name = "leg_front_upper", Parent = null, AttachAlong = 0f, Direction = -90, Length = 0.4f, Radius = 0.075f, Mass = 3f, MaxForce = 1250, Normal = (-40, 120), OnJump = (-60, 140), Order = 30 },
            new() { Name = "leg_front_lower", Parent = "leg_front_upper", Direction = -90, Length = 0.42f, Radius = 0.062f, Mass = 2f, MaxForce = 1500, Normal = (-145, 0), OnJump = (-155, 5), Order = 30 },
            new() { Name = "arm_front_upper", Parent = "spine (2)", AttachAlong = 0.85f, Direction = -90, Length = 0.27f, Radius = 0.055f, Mass = 1f, MaxForce = 850, Normal = (-100, 180), OnJump = (-130, 200), Order = 32 },
            new() { Name = "arm_front_lower", Parent = "arm_front_upper", Direction = -90, Length = 0.28f, Radius = 0.048f, Mass = 0.75f, MaxForce = 500, Normal = (0, 145), OnJump = (-5, 155), Order = 32 },
        ],
    };

    public static readonly PoseDefinition Standing = new()
    {
        Name = "STANDING",
        Angles = new()
        {
            ["arm_back_upper"] = 25,
            ["arm_back_lower"] = 20,
            ["arm_front_upper"] = 10,
            ["arm_front_lower"] = 25,
            ["leg_back_upper"] = -6,
            ["leg_front_upper"] = 8,
            ["leg_back_lower"] = -4,
            ["leg_front_lower"] = -6,
        },
    };

    public static readonly PoseDefinition Crouching = new()
    {
        Name = "CROUCHING",
        RootRotation = 15,
        Angles = new()
        {
            ["spine"] = -20,
            ["spine (1)"] = -15,
            ["spine (2)"] = -10,
            ["head"] = 20,
            ["arm_back_upper"] = 70,
            ["arm_back_lower"] = 40,
            ["arm_front_upper"] = 55,
            ["arm_front_lower"] = 50,
            ["leg_back_upper"] = 85,
            ["leg_back_lower"] = -125,
            ["leg_front_upper"] = 95,
            ["leg_front_lower"] = -130,
        },
    };

    public static readonly PoseDefinition Lying = new()
    {
        Name = "LYING",
        RootRotation = 90,
        Angles = new()
        {
            ["arm_back_upper"] = 8,
            ["arm_front_upper"] = -6,
            ["arm_back_lower"] = 5,
            ["arm_front_lower"] = 5,
            ["leg_back_upper"] = 4,
            ["leg_front_upper"] = -2,
        },
    };

    public static readonly PoseDefinition Diving = new()
    {
        Name = "DIVING",
        RootRotation = -55,
        Angles = new()
        {
            ["spine"] = -5,
            ["spine (1)"] = -5,
            ["head"] = 15,
            ["arm_back_upper"] = 165,
            ["arm_back_lower"] = 8,
            ["arm_front_upper"] = 170,
            ["arm_front_lower"] = 5,
            ["leg_back_upper"] = -15,
            ["leg_back_lower"] = -20,
            ["leg_front_upper"] = 5,
            ["leg_front_lower"] = -5,
        },
    };

    public static readonly PoseDefinition[] Poses = [Standing, Crouching, Lying, Diving];
}
