using RagdollCrash.Game.Rider;

namespace RagdollCrash.Game.Vehicles;

/// <summary>
/// The figure's poses on a vehicle, one file each in <c>content/rider/seats/</c> (joint angles as in
/// <see cref="RiderTuning"/>). A seated limb may swing ten degrees either way from them, so they are the
/// shape the rider keeps until it is thrown.
/// </summary>
public static class SeatPoses
{
    public static PoseDefinition[] All => RiderTuning.Content.Seats;

    /// <summary>
    /// The match is exact and case-sensitive: "SITTING" finds a pose, "Sitting" gives null.
    /// </summary>
    public static PoseDefinition? Find(string name) => Array.Find(All, p => p.Name == name);
}
