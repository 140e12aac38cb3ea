// Every listed level flown in full: slow, so in a project of its own that runs beside the
// others. The engine's services are process-wide, so one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
