using RagdollCrash.Engine.Logging;

namespace RagdollCrash.Game.Vehicles;

/// <summary>The vehicle files shipped with the game, read once.</summary>
public static class VehicleCatalogue
{
    static readonly Lazy<IReadOnlyList<VehicleData>> shipped = new(Load);

    /// <summary>The eleven vehicles in catalogue order; empty (riding on foot only) when a file is broken.</summary>
    public static IReadOnlyList<VehicleData> Shipped => shipped.Value;

    static IReadOnlyList<VehicleData> Load()
    {
        try
        {
            return VehicleLoader.LoadAll();
        }
        catch (VehicleFormatException e)
        {
            Debug.LogError($"vehicles unavailable, riding on foot only: {e.Message}");
            return [];
        }
    }
}
