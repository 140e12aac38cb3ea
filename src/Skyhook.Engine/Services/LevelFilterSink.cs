namespace Skyhook.Engine.Services;

/// <summary>Passes on only lines at or above a level: the console stays quiet while the log file keeps everything.</summary>
public sealed class LevelFilterSink(ILogSink inner, LogLevel minimum) : ILogSink
{
    public LogLevel Minimum { get; set; } = minimum;

    public void Write(LogLevel level, string message)
    {
        if (level >= Minimum) inner.Write(level, message);
    }
}
