namespace Skyhook.Engine.Services;

/// <summary>Keeps every line in memory, raw mark-up included, so tests can check what was reported.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> entries = new();

    /// <summary>A snapshot: later lines do not appear in a list already handed out.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (entries) entries.Add((level, message));
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
}
