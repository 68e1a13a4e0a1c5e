namespace RagdollCrash.Engine.Scene;

/// <summary>
/// The managers of the scene that runs on this thread, by type: what the game's static
/// <c>Instance</c> properties answer.
/// </summary>
public static class SceneRegistry
{
    /// <summary>The scene of the host running on this thread, or null when none is loaded.</summary>
    public static Scene? ActiveScene
    {
        get
        {
            var scene = GameHost.Current?.CurrentScene;
            return scene is { IsLoaded: true } ? scene : null;
        }
    }

    /// <summary>The registered <typeparamref name="T"/> of the active scene, or null when there is none,
    /// it was destroyed, or its scene is gone.</summary>
    public static T? Get<T>() where T : Component => ActiveScene?.GetRegistered<T>();
}
