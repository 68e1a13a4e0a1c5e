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
    public static T? Get<T>() where T : Component => Cache<T>.Get();

    // The managers are asked for every frame: remember the answer until the scene or its registry changes.
    static class Cache<T> where T : Component
    {
        [ThreadStatic] static Scene? scene;
        [ThreadStatic] static int version;
        [ThreadStatic] static T? component;

        public static T? Get()
        {
            var active = ActiveScene;
            if (active is null) return null;
            if (!ReferenceEquals(active, scene) || version != active.RegistryVersion)
            {
                component = active.GetRegistered<T>();
                scene = active;
                version = active.RegistryVersion;
            }
            return component is { IsDestroyed: false } ? component : null;
        }
    }
}
