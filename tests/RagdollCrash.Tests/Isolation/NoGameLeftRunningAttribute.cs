using System.Reflection;
using RagdollCrash.Engine;
using Xunit.Sdk;

namespace RagdollCrash.Tests.Isolation;

/// <summary>
/// Around every test: the game a test leaves running on its thread ends with the test, and no game may
/// be running on the thread when a test starts. A game made on a thread stays the thread's game until
/// it is shut down, and the tests run side by side on a shared pool of threads: a game left behind would
/// be the game the next test on that thread logs into, reads its state from, or ends when it makes its
/// own.
/// </summary>
/// <remarks>
/// A test that goes on on another thread after an await leaves the game it made before the await on
/// the first thread, where the end of the test cannot reach it: the check before the next test there
/// fails, naming the test that ran there last. (The end of a test comes before the test class's
/// Dispose, which finds the game ended.)
/// </remarks>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class NoGameLeftRunningAttribute : BeforeAfterTestAttribute
{
    [ThreadStatic] static string? lastHere;
    static int alone;

    /// <summary>True while a test of the <see cref="ProcessWide"/> collection runs: no other test runs then.</summary>
    public static bool ProcessToItself => Volatile.Read(ref alone) > 0;

    public override void Before(MethodInfo methodUnderTest)
    {
        string test = Describe(methodUnderTest);
        string? before = lastHere;
        lastHere = test;
        if (IsProcessWide(methodUnderTest)) Interlocked.Increment(ref alone);
        if (GameHost.Current is not { } left || !IsShutDown(left)) return;
        // Shut down again on this thread, it stops being the thread's game.
        left.Shutdown();
        throw new InvalidOperationException(
            $"a game shut down on another thread was still this thread's game as {test} started (the test that ran here last was {before ?? "none"}): a test that awaits ends the games it made before the await on the thread it made them on");
    }

    public override void After(MethodInfo methodUnderTest)
    {
        lastHere = Describe(methodUnderTest);
        if (IsProcessWide(methodUnderTest)) Interlocked.Decrement(ref alone);
        GameHost.Current?.Shutdown();
    }

    static readonly FieldInfo ShutDownField = typeof(GameHost).GetField("shutDown", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(GameHost), "shutDown");

    static bool IsShutDown(GameHost host) => (bool)ShutDownField.GetValue(host)!;

    static string Describe(MethodInfo m) => $"{m.ReflectedType?.Name}.{m.Name}";

    static bool IsProcessWide(MethodInfo m) =>
        m.ReflectedType?.GetCustomAttributesData().Any(a =>
            a.AttributeType == typeof(CollectionAttribute)
            && a.ConstructorArguments is [{ Value: ProcessWide.Name }]) == true;
}
