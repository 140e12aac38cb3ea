// Each test builds its own runtimes, whose services, singletons and listener lists are theirs
// alone, so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
