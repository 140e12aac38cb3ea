namespace Skyhook.Engine;

// Placeholder: the services helper replaces this file.
public enum LogLevel { Debug, Info, Warning, Error }

public static class Log
{
    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception exception, string context) => Write(LogLevel.Error, context + ": " + exception);
    public static void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
}
