namespace RagdollCrash.Engine.Scene;

/// <summary>
/// The managers of the scene that the host running on this thread has loaded, by type: what the game's
/// static <c>Instance</c> properties answer. They are held in the scene's part of its host's container.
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
    /// <exception cref="InvalidOperationException">No host runs on this thread: a manager asked for
    /// outside any game is a wiring fault, not an absent manager.</exception>
    public static T? Get<T>() where T : Component =>
        (GameHost.Current ?? throw GameHost.NoHostError(typeof(T).Name)).CurrentScene?.GetRegistered<T>();
}
