using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Analytics;

/// <summary>
/// Our stand-in for the social platform's SDK, one per runtime. Initialisation completes on a
/// later frame, as a real SDK's network round trip would; app activation and app events are
/// logged and appended to the analytics events file.
/// </summary>
public class SocialPlatform
{
    private readonly Runtime runtime;
    private readonly List<(Action Completion, int RequestedFrame)> pendingCompletions = new();
    private SocialSdkPump? pump;

    public SocialPlatform(Runtime runtime)
    {
        this.runtime = runtime;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Starts initialising; <paramref name="onInitComplete"/> runs on the next frame.</summary>
    public virtual void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        pendingCompletions.Add((onInitComplete, runtime.Clock.FrameCount));
        EnsurePump();
    }

    public virtual void ActivateApp()
    {
        Log.Info("social: app activated");
        AnalyticsEventFile.Append("social", "activateApp");
    }

    public virtual void LogAppEvent(string name, float? valueToSum = null, Dictionary<string, object>? parameters = null)
    {
        if (Log.IsEnabled(LogLevel.Info))
            Log.Info($"social: app event '{name}' value {valueToSum?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}{Describe(parameters)}");
        // The fields go through as state to a static writer: a lambda closing over them would be
        // two more objects for every event.
        AnalyticsEventFile.Append("social", name, (valueToSum, parameters), static (writer, fields) =>
        {
            if (fields.valueToSum is { } v) writer.WriteNumber("value", v);
            writer.WriteStartObject("parameters");
            if (fields.parameters is not null)
                foreach (var (key, value) in fields.parameters) AnalyticsEventFile.WriteValue(writer, key, value);
            writer.WriteEndObject();
        });
    }

    /// <summary>Whether the initialisation now completing succeeds; the real SDK's answer from its server.</summary>
    protected virtual bool InitializationSucceeds() => true;

    internal void CompletePending()
    {
        // Runs every frame: no lambda here, as its captured frame number would be allocated on
        // every call, before the early return.
        if (pendingCompletions.Count == 0) return;
        var frame = runtime.Clock.FrameCount;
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
            IsInitialized = InitializationSucceeds();
            AnalyticsEventFile.Append("social", IsInitialized ? "initialized" : "initializationFailed");
            try { completion(); }
            catch (Exception ex) { Log.Exception(ex, "social: initialisation handler"); }
        }
    }

    // The SDK keeps a hidden object of its own in the scene to deliver completions a frame
    // later; a scene change takes it away, and the next request makes a new one.
    private void EnsurePump()
    {
        if (pump.IsAlive() && ReferenceEquals(pump!.SceneObject.Scene, runtime.Scene)) return;
        using (runtime.Enter())
        {
            pump = SceneObject.Create("SocialSdk").AddComponent<SocialSdkPump>();
            pump.Platform = this;
        }
    }

    private static string Describe(Dictionary<string, object>? parameters)
    {
        if (parameters is null || parameters.Count == 0) return "";
        var text = new System.Runtime.CompilerServices.DefaultInterpolatedStringHandler(0, 0);
        text.AppendLiteral(" (");
        var first = true;
        foreach (var (key, value) in parameters)
        {
            if (!first) text.AppendLiteral(", ");
            first = false;
            text.AppendFormatted(key);
            text.AppendLiteral("=");
            text.AppendFormatted(value);
        }
        text.AppendLiteral(")");
        return text.ToStringAndClear();
    }
}

/// <summary>The SDK's own hidden scene object that delivers completions a frame later.</summary>
internal sealed class SocialSdkPump : Component
{
    [NonSerialized] internal SocialPlatform? Platform;

    protected internal override void Update()
    {
        Platform?.CompletePending();
    }
}
