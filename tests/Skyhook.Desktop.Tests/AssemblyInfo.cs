// Child processes get their own data folders and environment, and in-process tests their own
// runtimes, so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
