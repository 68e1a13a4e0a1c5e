using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Vehicles;

/// <summary>The vehicle catalogue of the game scene: names to indices, the vehicle of the next run, and
/// its spawner.</summary>
[SceneSingleton]
public sealed class VehiclesManager : Component
{
    /// <summary>The catalogue names in index order, spelt exactly (the last in mixed case).</summary>
    public static readonly string[] Names = ["SHOP CART", "CHAIR", "SCOOTER", "BED", "SKATE", "BIKE", "JEEP", "SPORTBIKE", "TRUCK", "SPORTCAR", "Bulldozers"];

    /// <summary>This scene's VehiclesManager, or null.</summary>
    public static VehiclesManager? Instance => SceneRegistry.Get<VehiclesManager>();

    public VehiclesCreatePlayer vehicles_ = null!;
    public int indexVehicles;
    /// <summary>The seat pose of the scene's first vehicle (a set-up chosen before the scene opened);
    /// every later copy starts in seat pose 0, as a new vehicle does.</summary>
    public int firstSeatPose;

    /// <summary>The index of a catalogue name; every other name, the empty one included, is the shop cart.</summary>
    public static int _GetIndex(string s) => Math.Max(0, Array.IndexOf(Names, s));

    public void ChangeVehicle(string name)
    {
        indexVehicles = _GetIndex(name);
        PlayerControlManager.Instance.isVehicles = true;
        PlayerControlManager.Instance.click_Reset(false);
    }

    public VehiclesMovement create_vehiclesMovement()
    {
        var movement = vehicles_._Player(indexVehicles).GetComponent<VehiclesMovement>()!;
        if (firstSeatPose > 0 && firstSeatPose < movement.PoseCount) movement.currentIndexPose = firstSeatPose;
        firstSeatPose = 0;
        return movement;
    }
}
