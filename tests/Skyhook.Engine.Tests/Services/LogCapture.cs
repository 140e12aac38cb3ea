namespace Skyhook.Engine.Tests.Services;

/// <summary>Routes the process-wide log into memory for one test and puts it back afterwards.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture(LogLevel minimumLevel = LogLevel.Info)
    {
        Log.ClearSinks();
        Log.MinimumLevel = minimumLevel;
        Log.AddSink(Sink);
    }

    public MemoryLogSink Sink { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries => Sink.Entries;

    public IEnumerable<string> At(LogLevel level) => Sink.Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Dispose()
    {
        Log.ClearSinks();
        Log.MinimumLevel = LogLevel.Info;
    }
}
