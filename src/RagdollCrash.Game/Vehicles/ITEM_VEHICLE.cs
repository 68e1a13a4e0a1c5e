namespace RagdollCrash.Game.Vehicles;

/// <summary>One vehicle-shop entry. An empty name stands for riding without a vehicle ("NONE").</summary>
public sealed class ITEM_VEHICLE
{
    /// <summary>The entry's picture in the shop: the vehicle template it is drawn from (null for NONE).</summary>
    public VehicleTemplate? sprite;
    public string name = "";
    public int price;
}
