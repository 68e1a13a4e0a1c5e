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

    /// <summary>The index of a catalogue name; every other name, the empty one included, is the shop cart.</summary>
    public static int _GetIndex(string s)
    {
        switch (s)
        {
            case "SHOP CART": return 0;
            case "CHAIR": return 1;
            case "SCOOTER": return 2;
            case "BED": return 3;
            case "SKATE": return 4;
            case "BIKE": return 5;
            case "JEEP": return 6;
            case "SPORTBIKE": return 7;
            case "TRUCK": return 8;
            case "SPORTCAR": return 9;
            case "Bulldozers": return 10;
            default: return 0;
        }
    }

    public void ChangeVehicle(string name)
    {
        indexVehicles = _GetIndex(name);
        PlayerControlManager.Instance.isVehicles = true;
        PlayerControlManager.Instance.click_Reset(false);
    }

    public VehiclesMovement create_vehiclesMovement() =>
        vehicles_._Player(indexVehicles).GetComponent<VehiclesMovement>()!;
}
