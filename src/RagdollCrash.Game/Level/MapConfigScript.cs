using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Level;

/// <summary>On the root of every map: where the camera tour looks and how far it zooms out.</summary>
public sealed class MapConfigScript : Component
{
    /// <summary>The point the camera looks at during the tour (a child of the map, so it moves with it).</summary>
    public GameObject _Center = null!;
    /// <summary>Half the view height in metres during the tour.</summary>
    public float sizeCam;
}
