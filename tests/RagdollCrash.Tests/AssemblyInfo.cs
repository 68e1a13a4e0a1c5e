// Games on different threads keep apart, but the tests listen to the one process-wide log (LogTap) and
// some switch process-wide physics settings, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
