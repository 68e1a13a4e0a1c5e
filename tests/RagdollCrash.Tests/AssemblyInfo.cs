// The game keeps its managers in static fields (one run per process), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
