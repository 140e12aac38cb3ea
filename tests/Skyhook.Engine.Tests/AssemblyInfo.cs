// Engine services (the log, haptics, the environment) are process-wide, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
