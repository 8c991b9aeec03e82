// Tests share the engine's current world and the log, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
