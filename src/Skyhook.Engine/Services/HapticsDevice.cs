namespace Skyhook.Engine.Services;

/// <summary>
/// Stands where a phone's haptics plug-in would be. On the desktop nothing vibrates: each request
/// is logged at debug level and announced through <see cref="Pulsed"/> for the app to show.
/// A runtime owns one; tests register a recording one in its place.
/// </summary>
public class HapticsDevice
{
    private static readonly string[] DebugLines = ["haptic: Light", "haptic: Medium", "haptic: Heavy", "haptic: Vibrate"];

    /// <summary>The player's switch; while off, requests are dropped without a trace.</summary>
    public bool Enabled { get; set; } = true;

    public event Action<HapticKind>? Pulsed;

    private readonly int[] counts = new int[4];

    /// <summary>Requests of this kind carried out on this device so far (the window's shakes and the log show the same).</summary>
    public int CountOf(HapticKind kind) => counts[(int)kind];

    public void Pulse(HapticKind kind)
    {
        var index = (int)kind;
        if ((uint)index >= (uint)DebugLines.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a haptic kind");
        if (!Enabled) return;
        counts[index]++;
        Log.Debug(DebugLines[index]);
        OnPulse(kind);
        Pulsed?.Invoke(kind);
    }

    /// <summary>A request carried out; a device with a motor would drive it here.</summary>
    protected virtual void OnPulse(HapticKind kind) { }
}
