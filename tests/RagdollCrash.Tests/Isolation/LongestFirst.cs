using Xunit.Abstractions;
using Xunit.Sdk;

namespace RagdollCrash.Tests.Isolation;

/// <summary>
/// Starts the collections marked <see cref="StartsEarlyAttribute"/> first, the longest first, and
/// then the others in xunit's own order, so that the run does not end waiting on one long chain
/// that started last.
/// </summary>
public sealed class LongestFirst : ITestCollectionOrderer
{
    public const string TypeName = "RagdollCrash.Tests.Isolation.LongestFirst";
    public const string AssemblyName = "RagdollCrash.Tests";
    const string ClassCollectionPrefix = "Test collection for ";

    readonly DefaultTestCollectionOrderer usual = new();

    /// <summary>Made once as the run starts. The tests that run side by side each hold a pool thread
    /// while they play, so the pool starts with room for the network's answers and the background
    /// work of their games beside them: a pool that grew a thread at a time would hold back the
    /// answers that a game waits for within its real-time limits.</summary>
    public LongestFirst()
    {
        ThreadPool.GetMinThreads(out int workers, out int ports);
        int floor = 4 * Environment.ProcessorCount + 16;
        ThreadPool.SetMinThreads(Math.Max(workers, floor), Math.Max(ports, floor));
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var all = usual.OrderTestCollections(testCollections).ToList();
        var early = all.Select(c => (Collection: c, Seconds: EstimatedSeconds(c))).Where(c => c.Seconds is not null)
            .OrderByDescending(c => c.Seconds).Select(c => c.Collection).ToList();
        return early.Concat(all.Except(early));
    }

    /// <summary>The estimate on the collection's definition, or on the class that is a collection of
    /// its own.</summary>
    static double? EstimatedSeconds(ITestCollection collection)
    {
        var type = collection.CollectionDefinition;
        if (type is null && collection.DisplayName.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal))
            type = collection.TestAssembly.Assembly.GetType(collection.DisplayName[ClassCollectionPrefix.Length..]);
        var mark = type?.GetCustomAttributes(typeof(StartsEarlyAttribute)).FirstOrDefault();
        return mark?.GetConstructorArguments().FirstOrDefault() is double seconds ? seconds : null;
    }
}
