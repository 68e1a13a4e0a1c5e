namespace RagdollCrash.Tests.Isolation;

/// <summary>
/// The tests that need the process to themselves: they run one at a time once every other test has
/// finished. A command of the desktop program run inside the test process opens the process's log
/// file (the one logger of the process, which every game made without a logger of its own writes to);
/// a test that listens to the process's own log would hear every other test's lines; and a test that
/// counts the bytes its thread allocates would count the filling of state the process shares (a type's
/// first use, a shared cache) that a test beside it has just started or undone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "the process to itself";
}
