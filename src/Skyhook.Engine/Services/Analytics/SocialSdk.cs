namespace Skyhook.Engine.Analytics;

/// <summary>
/// Our stand-in for the social platform's SDK. Initialisation completes on a later frame, as a
/// real SDK's network round trip would; app activation and app events are logged and appended
/// to the analytics events file.
/// </summary>
public static class SocialSdk
{
    private static readonly List<(Action Completion, int RequestedFrame)> pendingCompletions = new();

    public static bool IsInitialized { get; private set; }

    /// <summary>How many of the next initialisations report "not initialised" (to exercise a caller's retry).</summary>
    public static int FailNextInitializations { get; set; }

    public static int InitRequests { get; private set; }

    /// <summary>Starts initialising; <paramref name="onInitComplete"/> runs on the next frame.</summary>
    public static void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        InitRequests++;
        pendingCompletions.Add((onInitComplete, Runtime.CurrentOrNull?.Clock.FrameCount ?? 0));
        SocialSdkPump.Ensure();
    }

    public static void ActivateApp()
    {
        Log.Info("social: app activated");
        AnalyticsEventFile.Append("social", "activateApp");
    }

    public static void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        Log.Info($"social: app event '{name}' value {valueToSum?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}{Describe(parameters)}");
        AnalyticsEventFile.Append("social", name, writer =>
        {
            if (valueToSum is { } v) writer.WriteNumber("value", v);
            writer.WriteStartObject("parameters");
            if (parameters is not null)
                foreach (var (key, value) in parameters) AnalyticsEventFile.WriteValue(writer, key, value);
            writer.WriteEndObject();
        });
    }

    /// <summary>Forgets all state; the game calls nothing like it, tests and scene shutdowns do.</summary>
    public static void Reset()
    {
        pendingCompletions.Clear();
        IsInitialized = false;
        FailNextInitializations = 0;
        InitRequests = 0;
    }

    internal static void CompletePending()
    {
        // Runs every frame: no lambda here, as its captured frame number would be allocated on
        // every call, before the early return.
        if (pendingCompletions.Count == 0) return;
        var frame = Runtime.Current.Clock.FrameCount;
        List<Action>? due = null;
        for (var i = 0; i < pendingCompletions.Count; i++)
        {
            if (pendingCompletions[i].RequestedFrame >= frame) continue;
            (due ??= new List<Action>()).Add(pendingCompletions[i].Completion);
            pendingCompletions.RemoveAt(i--);
        }
        if (due is null) return;
        foreach (var completion in due)
        {
            if (FailNextInitializations > 0) { FailNextInitializations--; IsInitialized = false; }
            else IsInitialized = true;
            AnalyticsEventFile.Append("social", IsInitialized ? "initialized" : "initializationFailed");
            try { completion(); }
            catch (Exception ex) { Log.Exception(ex, "social: initialisation handler"); }
        }
    }

    private static string Describe(Dictionary<string, object>? parameters)
    {
        if (parameters is null || parameters.Count == 0) return "";
        return " (" + string.Join(", ", parameters.Select(p => $"{p.Key}={p.Value}")) + ")";
    }
}

/// <summary>The SDK's own hidden scene object that delivers completions a frame later.</summary>
internal sealed class SocialSdkPump : Component
{
    private static SocialSdkPump? instance;

    public static void Ensure()
    {
        if (instance.IsAlive() && ReferenceEquals(instance!.SceneObject.Scene, Runtime.Current.Scene)) return;
        instance = SceneObject.Create("SocialSdk").AddComponent<SocialSdkPump>();
    }

    protected internal override void Update()
    {
        SocialSdk.CompletePending();
    }
}
