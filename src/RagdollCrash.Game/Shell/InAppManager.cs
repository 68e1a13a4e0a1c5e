using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>Holds the map name list every map key is made from.</summary>
[SceneSingleton]
public sealed class InAppManager : Component
{
    public static InAppManager? Instance => SceneRegistry.Get<InAppManager>();

    /// <summary>Map names, index = map number, in the order of the map list.</summary>
    public string[] keyNameMap = [];

    // Filled from the map catalogue, so that it cannot drift from the maps the game has.
    protected override void Awake()
    {
        if (keyNameMap.Length == 0) keyNameMap = [.. MapNames.Current];
    }
}
