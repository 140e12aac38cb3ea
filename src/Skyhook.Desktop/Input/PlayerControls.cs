using Skyhook.Engine;

namespace Skyhook.Desktop.Input;

/// <summary>
/// What the keys and the window's state do to the game: pause and resume through the game's
/// pause panel, Enter on the button the shown panel offers, F3 on the frame-rate readout, and the
/// keyboard finger. Everything
/// goes in as pointer samples or through the pause panel, the same roads the mouse takes.
/// </summary>
public sealed class PlayerControls
{
    /// <summary>Enter's press and release on a button; clear of the mouse, touches and the keyboard finger.</summary>
    public const int SubmitPointerId = 91;

    private readonly Runtime runtime;
    private readonly PauseRules pauseRules = new();
    private readonly KeyboardFinger finger = new();

    public PlayerControls(Runtime runtime) => this.runtime = runtime;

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
        if (keys.FrameRate) FpsCounter.ToggleAll();
        if (keys.Mute && runtime.IsPaused) runtime.Scene.FindFirst<PauseMenu>(includeInactive: false)?.RefreshLabels();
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
        if (keys.Submit && DefaultButton.FindPressable(runtime) is { } at)
        {
            runtime.Input.Press(at, SubmitPointerId);
            runtime.Input.Release(at, SubmitPointerId);
        }
    }

    /// <summary>Before each engine step the game runs (none while paused).</summary>
    public void BeforeStep(KeyState keys) =>
        finger.Step(runtime.Input, keys.Hold && !PlaysAlone, PlaysAlone ? 0 : keys.Pitch, runtime.ScreenWidth, runtime.ScreenHeight);

    /// <summary>Through the game's pause panel when the scene has one, so the panel shows; else the bare runtime.</summary>
    public void Pause()
    {
        if (runtime.IsPaused) return;
        if (runtime.Scene.FindFirst<PauseMenu>(includeInactive: false) is { } menu) menu.Pause();
        else runtime.Pause();
    }

    public void Resume()
    {
        if (runtime.Scene.FindFirst<PauseMenu>(includeInactive: false) is { } menu) menu.Resume();
        else runtime.Resume();
    }
}
