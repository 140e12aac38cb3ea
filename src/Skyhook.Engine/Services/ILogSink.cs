namespace Skyhook.Engine.Services;

/// <summary>Receives every log line at or above <see cref="Log.MinimumLevel"/>. Messages may carry colour mark-up.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
