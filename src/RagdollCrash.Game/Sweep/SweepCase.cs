namespace RagdollCrash.Game.Sweep;

/// <summary>One run of a sweep's grid: where, on what, in which pose, how hard and with which seed.</summary>
/// <param name="Vehicle">The vehicle's catalogue name, or "NONE" on foot.</param>
/// <param name="Pose">The start pose on foot, the seat pose on a vehicle.</param>
public sealed record SweepCase(int Map, string Vehicle, int Pose, float Power, int Seed)
{
    public bool OnFoot => Vehicle == Screens.GameSceneBuilder.NoVehicle;

    /// <summary>The way to ride and the pose, as one name ("NONE/0", "TRUCK/2").</summary>
    public string Ride => $"{Vehicle}/{Pose}";

    public SimulationOptions Options => new()
    {
        Map = Map,
        Vehicle = OnFoot ? null : Vehicle,
        Pose = OnFoot ? Pose : 0,
        SeatPose = OnFoot ? 0 : Pose,
        Power = Power,
        Seed = Seed,
    };
}
