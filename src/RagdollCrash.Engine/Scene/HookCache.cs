/*
 * Answers two questions about a component type, which of the listed Component moments it overrides
 * and whether it is a scene singleton, working each out by reflection and keeping the answer in a
 * static dictionary shared by all scenes.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RagdollCrash.Engine.Scene;

/// <summary>Which moments a component type overrides, found once per type.</summary>
internal static class HookCache
{
    static readonly ConcurrentDictionary<Type, ComponentHooks> cache = new();
    static readonly ConcurrentDictionary<Type, bool> singletons = new();

    public static ComponentHooks For(Type type) => cache.GetOrAdd(type, Compute);

    /// <summary>
    /// The mark is not inherited: a subclass of a marked type counts only when it carries the
    /// attribute itself.
    /// </summary>
    public static bool IsSingleton(Type type) =>
        singletons.GetOrAdd(type, static t => t.IsDefined(typeof(SceneSingletonAttribute), inherit: false));

    static ComponentHooks Compute(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.Update))) hooks |= ComponentHooks.Update;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.OnCollisionEnter2D))) hooks |= ComponentHooks.CollisionEnter;
        if (Overrides(type, nameof(Component.OnCollisionStay2D))) hooks |= ComponentHooks.CollisionStay;
        if (Overrides(type, nameof(Component.OnTriggerEnter2D))) hooks |= ComponentHooks.TriggerEnter;
        if (Overrides(type, nameof(Component.OnTriggerStay2D))) hooks |= ComponentHooks.TriggerStay;
        if (Overrides(type, nameof(Component.OnTriggerExit2D))) hooks |= ComponentHooks.TriggerExit;
        return hooks;
    }

    static bool Overrides(Type type, string name)
    {
        // An override in an intermediate base class counts too, since its declaring type is that
        // base and not Component. Overloads sharing the name make GetMethod throw
        // AmbiguousMatchException.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
