namespace RagdollCrash.Engine;

/// <summary>
/// Game state that lives for the whole launch (it survives scene loads) but belongs to one host, so
/// that hosts on different threads never share it: it is held in the container of the host running on
/// this thread, made from its defaults the first time it is read.
/// </summary>
public static class HostState<T> where T : class, new()
{
    // The flags of BadLogic live in BadLogic.Flags: the error names them after the class the game reads.
    static readonly string what = typeof(T).DeclaringType is { } outer ? outer.Name + " state" : typeof(T).Name;

    /// <exception cref="InvalidOperationException">No host runs on this thread (the error names the state).</exception>
    public static T Current => GameHost.Running(what).Dependencies.GetOrAdd<T>();
}
