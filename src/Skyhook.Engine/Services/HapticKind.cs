/*
 * Names the haptic pulses; HapticsDevice uses each value as an array index, so order and count
 * must match.
 */
namespace Skyhook.Engine;

public enum HapticKind { Light, Medium, Heavy, Vibrate }
