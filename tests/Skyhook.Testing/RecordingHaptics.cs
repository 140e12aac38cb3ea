using Skyhook.Engine.Services;

namespace Skyhook.Testing;

/// <summary>A haptics device that remembers every pulse it carried out, for tests to count.</summary>
public sealed class RecordingHaptics : HapticsDevice
{
    private readonly List<HapticKind> pulses = new();

    public IReadOnlyList<HapticKind> Pulses => pulses;

    public int Count(HapticKind kind) => pulses.Count(p => p == kind);

    public void ResetCounts() => pulses.Clear();

    protected override void OnPulse(HapticKind kind) => pulses.Add(kind);
}
