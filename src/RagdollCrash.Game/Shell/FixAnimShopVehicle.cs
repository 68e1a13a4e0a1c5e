using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>Passes the end of the shop panel's animations on to the shop.</summary>
public sealed class FixAnimShopVehicle : Component
{
    public VehicleSelectManager vehicles = null!;

    public void disableAnim() => vehicles.DisableAnim();
}
