// Engine state such as the ambient runtime and the log is static; tests touching it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
