/*
 * Names for looking layers up at run time, as CollisionControl does to ignore rider-to-rider
 * contacts, plus fixed numbers for three of them.
 */
namespace RagdollCrash.Game.Run;

/// <summary>The game's layers and their numbers.</summary>
public static class GameLayers
{
    public const string Default = "Default";
    public const string Player = "Player";
    public const string Vehicles = "VEHICLES";
    public const string Ground = "GROUND";
    public const int PlayerNumber = 8;
    public const int VehiclesNumber = 9;
    public const int GroundNumber = 10;
}
