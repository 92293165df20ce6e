// Tests share static game state (the shared generator, the log switches, singletons).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
