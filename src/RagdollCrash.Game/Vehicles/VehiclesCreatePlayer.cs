using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Vehicles;

/// <summary>Places a copy of the template of a slot at the slot's spawn point (a vehicle by its index,
/// or a seated rider by its seat pose).</summary>
public sealed class VehiclesCreatePlayer : Component
{
    public ObjectTemplate[] _PlayerPref = [];
    public GameObject[] posSpawn = [];

    public GameObject _Player(int index)
    {
        var copy = Scene.Instantiate(_PlayerPref[index]);
        // The copy keeps the rotation its template gives it.
        copy.position = posSpawn[index].position;
        Level.SmokeSteamManager.AttachTo(copy);
        return copy;
    }
}
