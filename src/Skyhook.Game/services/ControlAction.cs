namespace Skyhook.Game.Services;

/// <summary>What a key can be bound to. Menu keys (Enter, Esc, Tab and the arrows in a menu) are not among them: they always work, so a player can never lock themselves out of the menus.</summary>
public enum ControlAction
{
    Magnet,
    PitchUp,
    PitchDown,
    Pause,
    Mute,
    FrameRate,
    Fullscreen,
    Reload,
}
