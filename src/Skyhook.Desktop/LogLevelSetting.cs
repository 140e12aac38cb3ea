using Skyhook.Engine.Services;

namespace Skyhook.Desktop;

/// <summary>
/// How much the log says, from the environment variable SKYHOOK_LOG_LEVEL (debug, info, warning,
/// error), named like the app's other environment overrides; unset or unknown keeps the default.
/// The console shows warnings and errors unless the variable asks for more; the log file gets
/// everything from the log's minimum level up.
/// </summary>
public static class LogLevelSetting
{
    public const string Variable = "SKYHOOK_LOG_LEVEL";

    public const LogLevel QuietConsole = LogLevel.Warning;

    /// <summary>Sets the log's minimum level; returns the level the console should show.</summary>
    public static LogLevel Apply(Func<string, string?> environment)
    {
        var value = environment(Variable);
        if (string.IsNullOrWhiteSpace(value)) return QuietConsole;
        if (Enum.TryParse<LogLevel>(value.Trim(), ignoreCase: true, out var level) && Enum.IsDefined(level))
        {
            Log.MinimumLevel = level;
            return level;
        }
        Log.Warning($"{Variable}='{value}' is not a log level (debug, info, warning, error); keeping {Log.MinimumLevel}.");
        return QuietConsole;
    }
}
