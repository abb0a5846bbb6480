// Worlds and services keep process-wide state (the current world, service slots): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
