/*
 * Pulse kinds whose numeric values index HapticsDevice's counters and log lines, so order matters.
 */
namespace Skyhook.Engine.Services;

public enum HapticKind { Light, Medium, Heavy, Vibrate }
