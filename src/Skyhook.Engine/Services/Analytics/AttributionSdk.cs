namespace Skyhook.Engine.Analytics;

public enum AttributionEnvironment { Sandbox, Production }

public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

/// <summary>The attribution service's configuration. The app token is a secret of the build: it is never logged.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
{
    public string AppToken { get; } = appToken;
    public AttributionEnvironment Environment { get; } = environment;
    public bool AllowSuppressLogLevel { get; } = allowSuppressLogLevel;
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; set; }
}

/// <summary>
/// Our stand-in for the attribution SDK: its scene component, and <see cref="Start"/>, which takes
/// the configuration once per scene start. It receives no events from the game.
/// </summary>
public sealed class AttributionSdk : Component
{
    public static AttributionConfig? StartedWith { get; private set; }
    public static int StartCount { get; private set; }

    public static void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        StartedWith = config;
        StartCount++;
        Log.Info($"attribution: started ({config.Environment}, log level {config.LogLevel}, background sending {(config.SendInBackground ? "on" : "off")})");
        AnalyticsEventFile.Append("attribution", "start", writer =>
        {
            writer.WriteString("environment", config.Environment.ToString());
            writer.WriteString("logLevel", config.LogLevel.ToString());
            writer.WriteBoolean("sendInBackground", config.SendInBackground);
        });
    }

    public static void Reset()
    {
        StartedWith = null;
        StartCount = 0;
    }
}
