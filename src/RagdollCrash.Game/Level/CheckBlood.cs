using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Level;

/// <summary>The blood switch: tints, blood, bone breaks and slow motion need it on.</summary>
[SceneSingleton]
public sealed class CheckBlood : Component
{
    /// <summary>This scene's CheckBlood, or null.</summary>
    public static CheckBlood? instance => SceneRegistry.Get<CheckBlood>();
    public bool blood = true;

    // Every game scene starts with blood allowed, whatever a switch of an earlier scene was left at.
    protected override void Start() => blood = true;

    /// <summary>A missing switch counts as off.</summary>
    public static bool IsOn => Alive(instance) && instance!.blood;

    /// <summary>Would take "Blood" from the remote settings; nothing attaches it, so blood stays on
    /// whatever the backend serves.</summary>
    public void HandleRemoteSettings(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        _ = settingsChanged;
        var remote = Online.RemoteSettings.Instance;
        blood = remote is not null && remote.Reachable && serverResponse == 200 && wasUpdatedFromServer && remote.GetBool("Blood");
    }

}
