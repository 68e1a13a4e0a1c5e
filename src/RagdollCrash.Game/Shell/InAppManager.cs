using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>Holds the map name list every map key is made from.</summary>
[SceneSingleton]
public sealed class InAppManager : Component
{
    public static InAppManager? Instance => SceneRegistry.Get<InAppManager>();

    /// <summary>Map names, index = map number, in the order of the map list.</summary>
    public string[] keyNameMap = [];
}
