/*
 * Bundles three recording doubles so a test can install them in one call and later read what the
 * engine did through them.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Testing;

/// <summary>The service doubles a test registers on its runtime before the scene loads.</summary>
public sealed class TestServices
{
    private TestServices(Runtime runtime)
    {
        Haptics = new RecordingHaptics();
        Social = new ScriptedSocialPlatform(runtime);
        Attribution = new RecordingAttribution();
        // Registered under the base types, while the properties keep the recording types, so a
        // test reaches their counters without a cast.
        runtime.Services.Register<HapticsDevice>(Haptics);
        runtime.Services.Register<Skyhook.Engine.Analytics.SocialPlatform>(Social);
        runtime.Services.Register<Skyhook.Engine.Analytics.AttributionService>(Attribution);
    }

    public RecordingHaptics Haptics { get; }
    public ScriptedSocialPlatform Social { get; }
    public RecordingAttribution Attribution { get; }

    public static TestServices Install(Runtime runtime) => new(runtime);
}
