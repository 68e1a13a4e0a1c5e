using RagdollCrash.Tests.Isolation;

// Each game keeps its state, its managers, its log and its hit trace in its own host, and the physics
// worlds of different threads step independently, so the test classes run side by side. A test ends
// every game it makes (checked around each test); the few that need the process to themselves (the
// desktop program's commands run in this process, which open the process's one log file, the
// listeners to the process's own log, and the counts of the bytes a thread allocates) sit in the
// ProcessWide collection, which runs alone at the end.
// The long classes start first so that the run does not wait on one that started last.
[assembly: NoGameLeftRunning]
[assembly: TestCollectionOrderer(LongestFirst.TypeName, LongestFirst.AssemblyName)]
