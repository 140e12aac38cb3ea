namespace Skyhook.Engine.Services;

/// <summary>
/// The log. It owns no output of its own: with no sink attached nothing is written, which keeps
/// test runs quiet and lets the app decide where lines go. Sinks added with <see cref="AddSink"/>
/// hear the whole process (the app's console and file); a sink given to <see cref="Capture"/>
/// hears only the flow of control that captured it, so tests running side by side each read
/// their own lines.
/// </summary>
public static class Log
{
    // Copy-on-write: writers read the array once and never see it change under them,
    // so adding or removing a sink while another thread logs cannot throw.
    private static ILogSink[] sinks = [];
    private static readonly object SinkGate = new();

    private static readonly AsyncLocal<CaptureScope?> Captures = new();

    /// <summary>Lowest level the process-wide sinks receive; captures carry their own.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>True when a line at this level would reach at least one sink; lets callers skip building costly messages.</summary>
    public static bool IsEnabled(LogLevel level)
    {
        if (level >= MinimumLevel && Volatile.Read(ref sinks).Length > 0) return true;
        for (var c = Captures.Value; c is not null; c = c.Outer)
            if (c.Active && level >= c.MinimumLevel) return true;
        return false;
    }

    /// <summary>
    /// Routes the lines written on this flow of control (and the work it starts) at or above
    /// <paramref name="minimumLevel"/> to <paramref name="sink"/> until the returned scope is disposed.
    /// </summary>
    public static IDisposable Capture(ILogSink sink, LogLevel minimumLevel = LogLevel.Info) => Open(sink, minimumLevel, isolated: false);

    /// <summary>
    /// As <see cref="Capture"/>, and the process-wide sinks hear nothing from this flow until the
    /// scope ends: work done on the side (proving a level on a worker) keeps its lines to itself.
    /// </summary>
    public static IDisposable Isolate(ILogSink sink, LogLevel minimumLevel = LogLevel.Info) => Open(sink, minimumLevel, isolated: true);

    private static CaptureScope Open(ILogSink sink, LogLevel minimumLevel, bool isolated)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var scope = new CaptureScope(sink, minimumLevel, Captures.Value, isolated);
        Captures.Value = scope;
        return scope;
    }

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
        message ??= string.Empty;
        var isolated = false;
        for (var c = Captures.Value; c is not null; c = c.Outer)
        {
            if (!c.Active) continue;
            isolated |= c.Isolated;
            if (level >= c.MinimumLevel) Deliver(c.Sink, level, message);
        }
        if (isolated || level < MinimumLevel) return;
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current) Deliver(sink, level, message);
    }

    private static void Deliver(ILogSink sink, LogLevel level, string message)
    {
        // A broken sink must not take the game or the other sinks down with it.
        try { sink.Write(level, message); }
        catch (Exception) { }
    }

    private sealed class CaptureScope(ILogSink sink, LogLevel minimumLevel, CaptureScope? outer, bool isolated) : IDisposable
    {
        public bool Isolated { get; } = isolated;
        public ILogSink Sink { get; } = sink;
        public LogLevel MinimumLevel { get; } = minimumLevel;
        public CaptureScope? Outer { get; } = outer;

        // A flow that copied the chain before the scope ended (a worker still running) must stop
        // hearing it too, hence a flag as well as the unlinking.
        public bool Active { get; private set; } = true;

        public void Dispose()
        {
            Active = false;
            if (ReferenceEquals(Captures.Value, this)) Captures.Value = Outer;
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (SinkGate)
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
        lock (SinkGate)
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
        lock (SinkGate) Volatile.Write(ref sinks, []);
    }
}
