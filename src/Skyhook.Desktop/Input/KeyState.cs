using Skyhook.Engine.Core;

namespace Skyhook.Desktop.Input;

/// <summary>
/// The keys the game listens to, read from the window once per drawn frame. Held keys are
/// levels; the others are presses that happened since the last frame. The menu keys (Enter,
/// Esc, Tab, the arrows) are read as they are; the play keys through the player's bindings.
/// </summary>
public readonly record struct KeyState(
    bool Hold = false,
    int Pitch = 0,
    bool Submit = false,
    bool Pause = false,
    bool Fullscreen = false,
    bool FrameRate = false,
    bool Reload = false,
    bool Mute = false,
    bool Back = false,
    int FocusStep = 0,
    int ArrowX = 0,
    int ArrowY = 0,
    int PitchWithoutArrows = 0,
    KeyCode FirstPressed = KeyCode.None);
