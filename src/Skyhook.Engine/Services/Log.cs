namespace Skyhook.Engine;

/// <summary>
/// The process-wide log. It owns no output of its own: with no sink attached nothing is written,
/// which keeps test runs quiet and lets the app decide where lines go.
/// </summary>
public static class Log
{
    // Copy-on-write: writers read the array once and never see it change under them,
    // so adding or removing a sink while another thread logs cannot throw.
    private static ILogSink[] sinks = [];
    private static readonly object sinkGate = new();

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>True when a line at this level would reach at least one sink; lets callers skip building costly messages.</summary>
    public static bool IsEnabled(LogLevel level) => level >= MinimumLevel && Volatile.Read(ref sinks).Length > 0;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Interpolated debug lines are not even formatted when debug output is off.</summary>
    public static void Debug(ref DebugLogInterpolatedStringHandler message)
    {
        if (message.IsEnabled) Write(LogLevel.Debug, message.ToStringAndClear());
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!IsEnabled(LogLevel.Error)) return;
        // ToString carries the type, the message, inner exceptions and the stack.
        Write(LogLevel.Error, string.IsNullOrEmpty(context) ? exception.ToString() : context + ": " + exception);
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
        {
            // A broken sink must not take the game or the other sinks down with it.
            try { sink.Write(level, message ?? string.Empty); }
            catch (Exception) { }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (sinkGate)
        {
            if (Array.IndexOf(sinks, sink) >= 0) return;
            var next = new ILogSink[sinks.Length + 1];
            sinks.CopyTo(next, 0);
            next[^1] = sink;
            Volatile.Write(ref sinks, next);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (sinkGate)
        {
            int index = Array.IndexOf(sinks, sink);
            if (index < 0) return;
            var next = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, next, 0, index);
            Array.Copy(sinks, index + 1, next, index, sinks.Length - index - 1);
            Volatile.Write(ref sinks, next);
        }
    }

    public static void ClearSinks()
    {
        lock (sinkGate) Volatile.Write(ref sinks, []);
    }
}
