using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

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
/// The attribution SDK as game code meets it: its scene component, and <see cref="Start"/>,
/// which hands the configuration to the current runtime's <see cref="AttributionService"/>.
/// It receives no events from the game.
/// </summary>
public sealed class AttributionSdk : Component
{
    public static void Start(AttributionConfig config) => Runtime.Current.Attribution.Start(config);
}

/// <summary>Our stand-in for the attribution service, one per runtime: it takes the configuration once per scene start.</summary>
public class AttributionService
{
    public virtual void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Log.Info($"attribution: started ({config.Environment}, log level {config.LogLevel}, background sending {(config.SendInBackground ? "on" : "off")})");
        AnalyticsEventFile.Append("attribution", "start", writer =>
        {
            writer.WriteString("environment", config.Environment.ToString());
            writer.WriteString("logLevel", config.LogLevel.ToString());
            writer.WriteBoolean("sendInBackground", config.SendInBackground);
        });
    }
}
