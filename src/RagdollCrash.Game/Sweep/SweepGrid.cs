using RagdollCrash.Game.Rider;
using RagdollCrash.Game.Screens;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Game.Sweep;

/// <summary>
/// What a sweep plays: every map × way to ride × pose × power × seed. A pose past the poses of a way to
/// ride (a fourth seat on a vehicle with three) is left out for that way only, so one list of poses
/// serves riders on foot and on every vehicle; an empty list of poses means all of each way's poses.
/// </summary>
public sealed record SweepGrid
{
    public IReadOnlyList<int> Maps { get; init; } = [];
    /// <summary>Catalogue names; "NONE" rides on foot.</summary>
    public IReadOnlyList<string> Vehicles { get; init; } = [];
    public IReadOnlyList<int> Poses { get; init; } = [];
    public IReadOnlyList<float> Powers { get; init; } = [];
    public IReadOnlyList<int> Seeds { get; init; } = [];

    /// <summary>Every way to ride: on foot, then the catalogue's vehicles in order.</summary>
    public static IReadOnlyList<string> AllVehicles => [GameSceneBuilder.NoVehicle, .. VehiclesManager.Names];

    /// <summary>How many poses a way to ride has: start poses on foot, seat poses on a vehicle.</summary>
    /// <exception cref="ArgumentException">The name is neither "NONE" nor a vehicle of the catalogue.</exception>
    public static int PoseCount(string vehicle)
    {
        if (vehicle == GameSceneBuilder.NoVehicle) return RiderTuning.Poses.Length;
        int index = Array.IndexOf(VehiclesManager.Names, vehicle);
        if (index < 0) throw new ArgumentException($"unknown vehicle '{vehicle}': the vehicles are {string.Join(", ", AllVehicles)}", nameof(vehicle));
        return VehicleCatalogue.Shipped[index].seats.Count;
    }

    /// <summary>The runs in a fixed order (map, way to ride, pose, power, seed), the order of the CSV rows.</summary>
    public IReadOnlyList<SweepCase> Cases()
    {
        var cases = new List<SweepCase>();
        foreach (int map in Maps)
            foreach (string vehicle in Vehicles)
            {
                int count = PoseCount(vehicle);
                IEnumerable<int> poses = Poses.Count == 0 ? Enumerable.Range(0, count) : Poses.Where(p => p >= 0 && p < count);
                foreach (int pose in poses)
                    foreach (float power in Powers)
                        foreach (int seed in Seeds)
                            cases.Add(new SweepCase(map, vehicle, pose, power, seed));
            }
        return cases;
    }
}
