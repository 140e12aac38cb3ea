using Skyhook.Engine.Services;

namespace Skyhook.Testing;

/// <summary>
/// The log lines of one test, in memory: only what this test's own flow of control writes (its
/// runtimes included), so tests running side by side never read each other's lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable scope;

    public LogCapture(LogLevel minimumLevel = LogLevel.Info)
    {
        scope = Log.Capture(Sink, minimumLevel);
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => Sink.Entries;

    public IEnumerable<string> At(LogLevel level) => Sink.Entries.Where(e => e.Level == level).Select(e => e.Message);

    /// <summary>Lines at warning level and above, for tests that expect a quiet run.</summary>
    public IEnumerable<string> Problems => Sink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => scope.Dispose();
}
