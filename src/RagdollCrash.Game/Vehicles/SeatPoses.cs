/*
 * Holds the fixed figures a vehicle's rider can be seated in, and the lookup that turns a pose
 * name from a vehicle file into one of them. VehicleLoader calls Find while checking a file, to
 * refuse unknown names and to measure ground clearance; VehicleTemplate calls it again when it
 * makes the seated riders and relies on that check for a non-null result. The poses are shared
 * static instances, so both callers add a seat's extra turn to a "with" copy and leave the
 * instance here as it is.
 */
using RagdollCrash.Game.Content;

namespace RagdollCrash.Game.Vehicles;

/// <summary>
/// The figure's poses on a vehicle (joint angles as in <see cref="RiderTuning"/>). A seated limb may
/// swing ten degrees either way from them, so they are the shape the rider keeps until it is thrown.
/// </summary>
public static class SeatPoses
{
    /// <summary>
    /// Joint angles add up along a limb, so the back leg's 84 at the hip and -80 at the knee leave
    /// the shin at 4 degrees, hanging almost straight down. The front leg gives the same: 92 - 88 =
    /// 4.
    /// </summary>
    public static readonly PoseDefinition Sitting = new()
    {
        Name = "SITTING",
        Angles = new()
        {
            ["spine"] = -6,
            ["spine (1)"] = -4,
            ["head"] = 8,
            ["arm_back_upper"] = 70,
            ["arm_back_lower"] = 20,
            ["arm_front_upper"] = 62,
            ["arm_front_lower"] = 24,
            ["leg_back_upper"] = 84,
            ["leg_back_lower"] = -80,
            ["leg_front_upper"] = 92,
            ["leg_front_lower"] = -88,
        },
    };

    /// <summary>Low over the tank or the bars.</summary>
    public static readonly PoseDefinition Tucked = new()
    {
        Name = "TUCKED",
        Angles = new()
        {
            ["spine"] = -24,
            ["spine (1)"] = -16,
            ["spine (2)"] = -10,
            ["head"] = 28,
            ["arm_back_upper"] = 100,
            ["arm_back_lower"] = 20,
            ["arm_front_upper"] = 94,
            ["arm_front_lower"] = 24,
            ["leg_back_upper"] = 100,
            ["leg_back_lower"] = -110,
            ["leg_front_upper"] = 108,
            ["leg_front_lower"] = -116,
        },
    };

    /// <summary>
    /// The legs are staggered to brace the figure: the back shin ends at -10 - 6 = -16 degrees, the
    /// front one at 12 - 8 = 4. The head's 6 cancels the spine's -6, which keeps it upright.
    /// </summary>
    public static readonly PoseDefinition Standing = new()
    {
        Name = "STANDING",
        Angles = new()
        {
            ["spine"] = -6,
            ["head"] = 6,
            ["arm_back_upper"] = 60,
            ["arm_back_lower"] = 25,
            ["arm_front_upper"] = 52,
            ["arm_front_lower"] = 30,
            ["leg_back_upper"] = -10,
            ["leg_back_lower"] = -6,
            ["leg_front_upper"] = 12,
            ["leg_front_lower"] = -8,
        },
    };

    /// <summary>Knees bent, arms forward: riding a board or pushing from behind.</summary>
    public static readonly PoseDefinition Crouched = new()
    {
        Name = "CROUCHED",
        Angles = new()
        {
            ["spine"] = -22,
            ["spine (1)"] = -12,
            ["head"] = 22,
            ["arm_back_upper"] = 85,
            ["arm_back_lower"] = 15,
            ["arm_front_upper"] = 78,
            ["arm_front_lower"] = 18,
            ["leg_back_upper"] = 40,
            ["leg_back_lower"] = -70,
            ["leg_front_upper"] = 55,
            ["leg_front_lower"] = -75,
        },
    };

    /// <summary>
    /// The thighs stay near upright while the knees fold by about a right angle, so the shins lie
    /// flat behind: 4 - 95 = -91 and 10 - 100 = -90 degrees.
    /// </summary>
    public static readonly PoseDefinition Kneeling = new()
    {
        Name = "KNEELING",
        Angles = new()
        {
            ["spine"] = -10,
            ["head"] = 10,
            ["arm_back_upper"] = 75,
            ["arm_back_lower"] = 20,
            ["arm_front_upper"] = 65,
            ["arm_front_lower"] = 25,
            ["leg_back_upper"] = 4,
            ["leg_back_lower"] = -95,
            ["leg_front_upper"] = 10,
            ["leg_front_lower"] = -100,
        },
    };

    /// <summary>On the back, head to the rear.</summary>
    public static readonly PoseDefinition OnBack = new()
    {
        Name = "ON BACK",
        RootRotation = 90,
        Angles = new()
        {
            ["head"] = -10,
            ["arm_back_upper"] = 150,
            ["arm_back_lower"] = 10,
            ["arm_front_upper"] = 140,
            ["arm_front_lower"] = 15,
            ["leg_back_upper"] = 6,
            ["leg_front_upper"] = -4,
            ["leg_back_lower"] = -4,
            ["leg_front_lower"] = -2,
        },
    };

    /// <summary>Face down, head first.</summary>
    public static readonly PoseDefinition HeadFirst = new()
    {
        Name = "HEAD FIRST",
        RootRotation = -90,
        Angles = new()
        {
            ["head"] = 20,
            ["arm_back_upper"] = 172,
            ["arm_back_lower"] = 6,
            ["arm_front_upper"] = 168,
            ["arm_front_lower"] = 8,
            ["leg_back_upper"] = -4,
            ["leg_front_upper"] = 4,
            ["leg_back_lower"] = -10,
            ["leg_front_lower"] = -8,
        },
    };

    /// <summary>
    /// Must stay below the poses: static fields are initialised in text order, and an array placed
    /// above them would be filled with nulls. A new pose has to be added here too, or Find cannot
    /// see it.
    /// </summary>
    public static readonly PoseDefinition[] All = [Sitting, Tucked, Standing, Crouched, Kneeling, OnBack, HeadFirst];

    /// <summary>
    /// The match is exact and case-sensitive: "SITTING" finds a pose, "Sitting" gives null.
    /// </summary>
    public static PoseDefinition? Find(string name) => Array.Find(All, p => p.Name == name);
}
