// The engine keeps one ambient runtime; tests that create runtimes must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
