namespace RagdollCrash.Engine.Scene;

/// <summary>
/// A stored scene object that can be copied into a scene any number of times. Templates are builder
/// code: <see cref="Build"/> creates a fresh object tree each time it is copied.
/// </summary>
public abstract class ObjectTemplate
{
    public abstract string Name { get; }

    /// <summary>Creates the objects and components of one copy. The scene runs their on-creation
    /// moments after the whole tree is built.</summary>
    protected internal abstract GameObject Build(Scene scene);
}
