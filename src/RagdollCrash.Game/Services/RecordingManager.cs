using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Services;

/// <summary>Gameplay recording hooks; the desktop keeps them empty.</summary>
public sealed class RecordingManager : Component
{
    public static RecordingManager? Instance;

    protected override void Awake() => Instance = this;

    public void StartRecord() { }

    public void StopRecord() { }

    public void PlayLastRecord() { }
}
