// Child processes and environment look-ups: keep the classes of this assembly from running at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
