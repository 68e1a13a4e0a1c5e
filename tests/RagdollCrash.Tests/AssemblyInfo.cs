// Each game keeps its state, its managers, its log and its hit trace in its own host, so games on
// different threads keep apart. The tests still run one at a time: some switch the process-wide physics
// settings, and every world step takes one process-wide lock around the physics library's own shared
// state. (The few tests that read a file with no game running listen to the process's own log, which
// such tests on other threads would write into too.)
[assembly: CollectionBehavior(DisableTestParallelization = true)]
