using Skyhook.Engine;
using Skyhook.Game;

namespace Skyhook.Desktop.Input;

/// <summary>
/// What the keys and the window's state do to the game: pause and resume, Enter on the button
/// the screen offers, F3 on the frame-rate readout, M on the sound, and the keyboard finger.
/// Everything goes in as pointer samples or through the game's port, the same roads the mouse
/// and the game's own panels take.
/// </summary>
public sealed class PlayerControls
{
    private readonly Runtime runtime;
    private readonly GamePort game;
    private readonly PauseRules pauseRules = new();
    private readonly KeyboardFinger finger = new();

    public PlayerControls(Runtime runtime)
    {
        this.runtime = runtime;
        game = new GamePort(runtime);
    }

    /// <summary>The game as the window works it.</summary>
    public GamePort Game => game;

    public KeyboardFinger Finger => finger;

    /// <summary>
    /// True while the pilot or a replay plays: the window only watches. A pause would lift their
    /// finger (dropping what they carry) and change a replay's recorded presses, and the pause
    /// panel takes no clicks from a window that feeds no input, so nothing pauses them.
    /// </summary>
    public bool PlaysAlone { get; set; }

    /// <summary>Once a drawn frame, before its steps.</summary>
    public void BeforeFrame(KeyState keys, bool focused, bool minimised)
    {
        // Between frames the facades must answer for this game, whatever ran last on this thread.
        using var scope = runtime.Enter();
        if (keys.FrameRate) game.ToggleReadout();
        if (keys.Mute) game.ToggleSound();
        if (PlaysAlone) keys = keys with { Hold = false, Pitch = 0, Submit = false, Pause = false };
        switch (pauseRules.Decide(keys.Pause, focused || PlaysAlone, minimised && !PlaysAlone))
        {
            case PauseRequest.Toggle:
                if (runtime.IsPaused) Resume();
                else Pause();
                break;
            case PauseRequest.Pause:
                Pause();
                break;
        }
        // However the game came to stop, its pause let go of the finger.
        if (runtime.IsPaused) finger.Cancel();
        if (keys.Submit) game.PressOfferedButton();
    }

    /// <summary>Before each engine step the game runs (none while paused).</summary>
    public void BeforeStep(KeyState keys) =>
        finger.Step(runtime.Input, keys.Hold && !PlaysAlone, PlaysAlone ? 0 : keys.Pitch, runtime.ScreenWidth, runtime.ScreenHeight);

    public void Pause() => game.Pause();

    public void Resume() => game.Resume();
}
