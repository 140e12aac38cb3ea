// Each test builds its own runtimes, whose services and log captures are theirs alone, so test
// classes run side by side. The few that change something the whole process shares (the
// process-wide log sinks, environment variables, the physics threading switches) join the
// ProcessWide collection, which runs alone.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Skyhook.Engine.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide state";
}
