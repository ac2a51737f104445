// The game's singletons and class-wide events are process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
