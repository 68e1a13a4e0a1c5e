using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Shell;

/// <summary>The start screen's mode switch between the full map list and the reduced one.</summary>
[SceneSingleton]
public sealed class MapFakeScript : Component
{
    public static MapFakeScript? Instance => SceneRegistry.Get<MapFakeScript>();

    public GameObject? panelFake;
    public GameObject? panelMain;

    /// <summary>Applies the mode from a downloaded configuration file.</summary>
    public void Info(bool fake)
    {
    }

    /// <summary>Applies the mode from the stored values when no file could be read.</summary>
    public void Info_Pref()
    {
    }
}
