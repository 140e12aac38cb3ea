using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Services;
using Skyhook.Game.Services;

/// <summary>
/// Fixes the frame rate and brings up the game's sound when the scene starts, and is the game's
/// one door to the haptics plug-in. The pulses are static so they work whether or not the scene
/// holds a manager.
/// </summary>
public class GameManager : MonoSingleton<GameManager>
{
    /// <summary>Game-clock time before which <see cref="ProcessHaptic"/> stays silent; kept by the current runtime.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The name the game's design gives it")]
    public static float lastValue
    {
        get => HapticGate.Until;
        set => HapticGate.Until = value;
    }

    private sealed class HapticQuietUntil { public float Until; }

    private static HapticQuietUntil HapticGate => Runtime.Current.Services.GetOrAdd(static _ => new HapticQuietUntil());

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        // Before the first frame is mixed, so the music starts with the game.
        GameAudio.Of(Runtime.Current);
    }

    /// <summary>A light pulse, at most one per 0.1 s of game time; requests in between are dropped.</summary>
    public static void ProcessHaptic()
    {
        var now = Time.GameTime;
        if (now < lastValue) return;
        Haptics.Light();
        lastValue = Time.GameTime + 0.1f;
    }

    public static void HapticLight() => Haptics.Light();
    public static void HapticMedium() => Haptics.Medium();
    public static void HapticHeavy() => Haptics.Heavy();
    public static void HapticVibrate() => Haptics.Vibrate();
}
