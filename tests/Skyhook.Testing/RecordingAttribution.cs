using Skyhook.Engine.Analytics;

namespace Skyhook.Testing;

/// <summary>The attribution stand-in that remembers how often it was started and with what.</summary>
public sealed class RecordingAttribution : AttributionService
{
    public AttributionConfig? StartedWith { get; private set; }
    public int StartCount { get; private set; }

    public override void Start(AttributionConfig config)
    {
        base.Start(config);
        StartedWith = config;
        StartCount++;
    }
}
