namespace RagdollCrash.Engine.Scene;

/// <summary>
/// Marks a component type with one object per scene that others reach through a static property. The
/// scene registers it the moment it is added, before any on-creation moment runs, so it can be found
/// whatever order the scene builder made things in; once the object is destroyed or its scene unloaded,
/// <see cref="SceneRegistry.Get{T}"/> answers null.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneSingletonAttribute : Attribute;
