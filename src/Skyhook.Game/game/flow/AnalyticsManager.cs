/*
 * Subscribes to the current LevelState while enabled and turns its start and end events into named
 * app events. Those events go to SocialSdk alone; the attribution service is only started here,
 * and only when ReadAppToken accepts the configured token. Awake starts the services, while
 * OnEnable and OnDisable attach and detach the level handlers as a pair.
 */
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Game.Game.Flow;

/// <summary>
/// Starts both analytics services when the scene starts and reports the three level events, as
/// the level state announces a level's start and its one end.
/// The attribution token is a build setting ("attribution.appToken" in the app config or the
/// SKYHOOK_ATTRIBUTION_APPTOKEN environment variable), never a literal here, and never logged.
/// </summary>
public class AnalyticsManager : MonoSingleton<AnalyticsManager>
{
    public const string AppTokenSetting = "attribution.appToken";

    protected override void Awake()
    {
        // Comes before the token check, so a missing or malformed token skips attribution alone
        // and level events are still sent.
        SocialSdk.Init(OnInitHandle);
        var token = ReadAppToken();
        if (token is null) return;
        InitAttribution(token);
    }

    /// <summary>
    /// Kept so that OnDisable detaches from the very instance OnEnable attached to, without looking
    /// up Current again; null until the first enable.
    /// </summary>
    [NonSerialized] private LevelState? level;

    protected override void OnEnable()
    {
        level = LevelState.Current;
        level.LevelStarted += OnLevelStarted;
        level.LevelEnded += OnLevelEnded;
    }

    protected override void OnDisable()
    {
        if (level is null) return;
        level.LevelStarted -= OnLevelStarted;
        level.LevelEnded -= OnLevelEnded;
    }

    private void OnLevelStarted(LevelStarted started) => SendGameStart();

    private void OnLevelEnded(LevelEnded ended)
    {
        if (ended.Won) SendGameComplete();
        else SendGameFail();
    }

    public void SendGameStart() => Send("Level Started");
    public void SendGameComplete() => Send("Level Completed");
    public void SendGameFail() => Send("Level Failed");

    private static void Send(string eventName)
    {
        // The saved index counts from 0 and the report from 1: a saved 0, or no save yet, is sent
        // as level 1. LevelManager raises the index only on moving to the next level, after the
        // win has been reported.
        var parameters = new Dictionary<string, object> { ["Level"] = Settings.GetInt(LevelManager.LevelKey, 0) + 1 };
        SocialSdk.LogAppEvent(eventName, 1f, parameters);
    }

    private void OnInitHandle()
    {
        // The callback alone does not prove success, so the flag decides whether the app is
        // activated or Init is called again.
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else SocialSdk.Init(OnInitHandle);
    }

    private void InitAttribution(string appToken)
    {
        var config = new AttributionConfig(appToken, AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = true,
        };
        SceneObject.Create("Attribution").AddComponent<AttributionSdk>();
        AttributionSdk.Start(config);
    }

    /// <summary>
    /// Gives a well-formed token or null, logging the reason for null without the token's value.
    /// "abc123def456" passes; "ABC123def456" fails on its capitals, and "abc123" on its length.
    /// </summary>
    private static string? ReadAppToken()
    {
        Runtime.Current.Options.Config.TryGetValue(AppTokenSetting, out var token);
        if (string.IsNullOrEmpty(token))
        {
            Skyhook.Engine.Services.Log.Warning($"The attribution service is not started: no app token is configured ('{AppTokenSetting}').");
            return null;
        }
        if (token.Length != 12 || !token.All(ch => ch is >= 'a' and <= 'z' or >= '0' and <= '9'))
        {
            Skyhook.Engine.Services.Log.Warning($"The attribution service is not started: the configured app token ('{AppTokenSetting}') is not 12 lower-case letters and digits.");
            return null;
        }
        return token;
    }
}
