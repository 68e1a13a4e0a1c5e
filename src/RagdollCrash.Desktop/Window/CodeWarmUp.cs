using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Debug = RagdollCrash.Engine.Logging.Debug;

namespace RagdollCrash.Desktop.Window;

/// <summary>
/// Compiles the game's code on a spare core while the first screen shows. Code runs for the first time
/// in the first crash (bones breaking, parts flying off, slow motion, the physics library's contact
/// paths), and compiling it there cost the window 20–30 ms spread over the crash's frames, the largest
/// share of its slow frames. Generic code, whose shapes are only known where it is used, is left to
/// compile as it runs.
/// </summary>
internal static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Only where the code is compiled as it runs: the builds compiled ahead of time (the
    /// players' and the Release build on Linux) gain nothing from it, as preparing their methods only
    /// maps in and fixes up their images (measured: 10 MB more resident and 50–70 ms of a core, for no
    /// faster crash).</summary>
#if READY_TO_RUN
    public const bool Needed = false;
#else
    public const bool Needed = true;
#endif

    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code warm-up" };
        thread.Start();
    }

    static void Run(Assembly[] assemblies)
    {
        long t0 = Stopwatch.GetTimestamp();
        int compiled = 0;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type is null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) compiled += Prepare(method);
                foreach (var ctor in type.GetConstructors(Declared)) compiled += Prepare(ctor);
            }
        }
        Debug.LogInformation($"window: {compiled} methods compiled ahead in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0} ms");
    }

    static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        // A method the runtime will not compile alone (it needs its caller's context) compiles when it runs.
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            return 0;
        }
    }
}
