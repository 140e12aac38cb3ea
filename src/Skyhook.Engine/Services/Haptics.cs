using Skyhook.Engine.Core;

namespace Skyhook.Engine.Services;

/// <summary>
/// The haptics plug-in as game code calls it: each pulse goes to the <see cref="HapticsDevice"/>
/// of the current runtime. With no runtime running there is nothing to vibrate, and the request is dropped.
/// </summary>
public static class Haptics
{
    /// <summary>The player's switch on the current runtime's device.</summary>
    public static bool Enabled
    {
        get => Runtime.CurrentOrNull?.Haptics.Enabled ?? true;
        set => Runtime.Current.Haptics.Enabled = value;
    }

    public static event Action<HapticKind>? Pulsed
    {
        add => Runtime.Current.Haptics.Pulsed += value;
        remove => Runtime.Current.Haptics.Pulsed -= value;
    }

    public static void Light() => Pulse(HapticKind.Light);
    public static void Medium() => Pulse(HapticKind.Medium);
    public static void Heavy() => Pulse(HapticKind.Heavy);
    public static void Vibrate() => Pulse(HapticKind.Vibrate);

    private static void Pulse(HapticKind kind) => Runtime.CurrentOrNull?.Haptics.Pulse(kind);
}
