// The event bus and the engine services are process-wide, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
