// Tests share static game state (the shared generator, the log, singletons).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
