using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Services;

/// <summary>Gameplay recording hooks; the desktop keeps them empty.</summary>
[SceneSingleton]
public sealed class RecordingManager : Component
{
    /// <summary>This scene's RecordingManager, or null.</summary>
    public static RecordingManager? Instance => SceneRegistry.Get<RecordingManager>();


    public void StartRecord() { }

    public void StopRecord() { }

    public void PlayLastRecord() { }
}
