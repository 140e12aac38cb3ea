using System.Numerics;
using Skyhook.Engine.Services;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// What a phone's haptic pulses become on a desktop: a short shake of the drawn camera, stronger
/// from a light pulse to a medium one, a heavy one and the vibration. It lives on the drawing
/// side, in real time, and never touches the game's camera, so the game plays the same with
/// shakes on or off. A stronger pulse takes over a weaker one still shaking; a weaker one does
/// not cut a stronger one short.
/// </summary>
public sealed class CameraShake
{
    private float amplitude;
    private float duration;
    private float age;
    private float phase;

    /// <summary>Peak sideways and upward movement of the view, in metres.</summary>
    public static float Strength(HapticKind kind) => kind switch
    {
        HapticKind.Light => 0.04f,
        HapticKind.Medium => 0.1f,
        HapticKind.Heavy => 0.2f,
        _ => 0.32f,
    };

    /// <summary>How long the shake of a pulse lasts, in seconds.</summary>
    public static float Duration(HapticKind kind) => kind switch
    {
        HapticKind.Light => 0.12f,
        HapticKind.Medium => 0.2f,
        HapticKind.Heavy => 0.3f,
        _ => 0.45f,
    };

    public bool IsShaking => age < duration;

    public void Pulse(HapticKind kind)
    {
        if (Strength(kind) < Remaining()) return;
        amplitude = Strength(kind);
        duration = Duration(kind);
        age = 0f;
        // Each shake starts at a different point of its wobble, so repeated pulses do not look stamped.
        phase += 2.39996f;
    }

    /// <summary>
    /// Moves the shake on by a drawn frame's real time and returns the view's offset along the
    /// camera's right and up axes. With shakes not <paramref name="shown"/> (switched off, or
    /// reduce motion) the view stays still and a shake under way is dropped.
    /// </summary>
    public Vector2 Advance(float realSeconds, bool shown)
    {
        if (!shown)
        {
            age = duration;
            return Vector2.Zero;
        }
        if (!IsShaking) return Vector2.Zero;
        if (realSeconds > 0f) age += realSeconds;
        var strength = Remaining();
        if (strength <= 0f) return Vector2.Zero;
        return strength * new Vector2(MathF.Sin(age * 151f + phase), MathF.Sin(age * 197f + phase * 1.7f));
    }

    private float Remaining()
    {
        if (age >= duration || duration <= 0f) return 0f;
        var left = 1f - age / duration;
        return amplitude * left * left;
    }
}
