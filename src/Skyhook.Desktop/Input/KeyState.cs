namespace Skyhook.Desktop.Input;

/// <summary>
/// The keys the game listens to, read from the window once per drawn frame. Held keys are
/// levels; the others are presses that happened since the last frame.
/// </summary>
public readonly record struct KeyState(
    bool Hold = false,
    int Pitch = 0,
    bool Submit = false,
    bool Pause = false,
    bool Fullscreen = false,
    bool FrameRate = false,
    bool Reload = false,
    bool Mute = false);
