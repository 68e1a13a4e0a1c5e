using RagdollCrash.Game.Level;

namespace RagdollCrash.Game.Editor;

/// <summary>One change to the level with its inverse: <see cref="Apply"/> then <see cref="Revert"/> leaves
/// the map as it was.</summary>
public abstract class EditCommand
{
    public abstract void Apply(MapData map);
    public abstract void Revert(MapData map);
}
