namespace RagdollCrash.Engine.Scene;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object (or one whose scene was unloaded)
/// tests as absent through <see cref="Alive"/>, so static references to it behave as empty.
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
