using Skyhook.Engine;

namespace Skyhook.Desktop;

/// <summary>
/// How much the log says, from the environment variable SKYHOOK_LOG_LEVEL (debug, info, warning,
/// error), named like the app's other environment overrides; unset or unknown keeps the default.
/// </summary>
public static class LogLevelSetting
{
    public const string Variable = "SKYHOOK_LOG_LEVEL";

    public static void Apply(Func<string, string?> environment)
    {
        var value = environment(Variable);
        if (string.IsNullOrWhiteSpace(value)) return;
        if (Enum.TryParse<LogLevel>(value.Trim(), ignoreCase: true, out var level) && Enum.IsDefined(level))
            Log.MinimumLevel = level;
        else
            Log.Warning($"{Variable}='{value}' is not a log level (debug, info, warning, error); keeping {Log.MinimumLevel}.");
    }
}
