using System.Collections.Concurrent;

namespace RagdollCrash.Engine;

/// <summary>
/// What a host (or one of its scenes) holds by type: its services, the state it keeps for the whole
/// launch, the managers of a scene. Every type gets a fixed slot number the first time it is asked for,
/// so a lookup is an array read: the game's static properties read through this many times a frame.
/// </summary>
public sealed class DependencyContainer
{
    object?[] slots = new object?[Slot.Count + 8];

    /// <summary>Puts <paramref name="value"/> under <typeparamref name="T"/>, replacing what was there.</summary>
    public void Cache<T>(T value) where T : class => Put(Slot<T>.Index, value);

    /// <summary>What is held under <typeparamref name="T"/>, or null.</summary>
    public T? TryGet<T>() where T : class
    {
        int i = Slot<T>.Index;
        var s = slots;
        return i < s.Length ? (T?)s[i] : null;
    }

    /// <summary>What is held under <typeparamref name="T"/>, made from its defaults the first time.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (TryGet<T>() is { } held) return held;
        var made = new T();
        Cache(made);
        return made;
    }

    /// <summary>Puts a value under its own run-time type (a scene registering the component it was given).</summary>
    internal void Cache(Type type, object value) => Put(Slot.Of(type), value);

    void Put(int i, object value)
    {
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        slots[i] = value;
    }

    internal void Clear() => Array.Clear(slots);

    // Process-wide, read by every host on every thread each time one makes a scene or registers a
    // manager: a type already numbered is found without a lock; only numbering a new type takes it.
    static class Slot
    {
        static readonly ConcurrentDictionary<Type, int> byType = new();
        static readonly Lock numbering = new();
        static int count;

        public static int Count => Volatile.Read(ref count);

        public static int Of(Type type)
        {
            if (byType.TryGetValue(type, out int i)) return i;
            lock (numbering)
            {
                if (!byType.TryGetValue(type, out i))
                {
                    i = count;
                    byType[type] = i;
                    Volatile.Write(ref count, i + 1);
                }
                return i;
            }
        }
    }

    static class Slot<T>
    {
        public static readonly int Index = Slot.Of(typeof(T));
    }
}
