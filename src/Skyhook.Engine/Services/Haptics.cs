namespace Skyhook.Engine;

/// <summary>
/// Stands where a phone's haptics plug-in would be. On the desktop nothing vibrates, so each request is counted
/// (tests check them), logged at debug level, and announced through <see cref="Pulsed"/> for the app to show.
/// </summary>
public static class Haptics
{
    private static readonly string[] DebugLines = ["haptic: Light", "haptic: Medium", "haptic: Heavy", "haptic: Vibrate"];
    private static readonly int[] counts = new int[DebugLines.Length];

    /// <summary>The player's switch; while off, requests are dropped without a trace.</summary>
    public static bool Enabled { get; set; } = true;

    public static event Action<HapticKind>? Pulsed;

    public static void Light() => Pulse(HapticKind.Light);
    public static void Medium() => Pulse(HapticKind.Medium);
    public static void Heavy() => Pulse(HapticKind.Heavy);
    public static void Vibrate() => Pulse(HapticKind.Vibrate);

    /// <summary>How many requests of this kind were carried out since the start or the last <see cref="ResetCounts"/>.</summary>
    public static int Count(HapticKind kind) => Volatile.Read(ref counts[Index(kind)]);

    public static void ResetCounts()
    {
        for (int i = 0; i < counts.Length; i++) Volatile.Write(ref counts[i], 0);
    }

    private static void Pulse(HapticKind kind)
    {
        if (!Enabled) return;
        int index = Index(kind);
        Interlocked.Increment(ref counts[index]);
        Log.Debug(DebugLines[index]);
        Pulsed?.Invoke(kind);
    }

    private static int Index(HapticKind kind)
    {
        int index = (int)kind;
        if ((uint)index >= (uint)counts.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a haptic kind");
        return index;
    }
}
