using Skyhook.Engine.Core;

namespace Skyhook.Engine.Analytics;

/// <summary>The social platform's SDK as game code calls it: each call goes to the current runtime's <see cref="SocialPlatform"/>.</summary>
public static class SocialSdk
{
    public static bool IsInitialized => Runtime.CurrentOrNull?.Social.IsInitialized ?? false;

    /// <summary>Starts initialising; <paramref name="onInitComplete"/> runs on the next frame.</summary>
    public static void Init(Action onInitComplete) => Runtime.Current.Social.Init(onInitComplete);

    public static void ActivateApp() => Runtime.Current.Social.ActivateApp();

    public static void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null) =>
        Runtime.Current.Social.LogAppEvent(name, valueToSum, parameters);
}
