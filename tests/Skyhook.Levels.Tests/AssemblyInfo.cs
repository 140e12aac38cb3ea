// Every listed level flown in full: slow, so in a project of its own that runs beside the
// others. Each test has its own runtime and services, so the test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
