namespace RagdollCrash.Engine;

/// <summary>
/// Game state that lives for the whole launch (it survives scene loads) but belongs to one host, so
/// that hosts on different threads never share it. Read through the host running on this thread; with
/// no host on the thread, one spare copy per thread is used.
/// </summary>
public static class HostState<T> where T : class, new()
{
    [ThreadStatic] static T? spare;
    // The game reads these flags many times a frame: remember the last host's copy.
    [ThreadStatic] static GameHost? cachedHost;
    [ThreadStatic] static T? cached;

    public static T Current
    {
        get
        {
            var host = GameHost.Current;
            if (host is null) return spare ??= new T();
            if (ReferenceEquals(host, cachedHost) && cached is not null) return cached;
            var state = host.GetService<T>();
            if (state is null)
            {
                state = new T();
                host.AddService(state);
            }
            cachedHost = host;
            cached = state;
            return state;
        }
    }
}
