namespace Skyhook.Bench;

/// <summary>One measurement run by name. The runner finds every implementation in this assembly.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(BenchmarkReport report);
}
