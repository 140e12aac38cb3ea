using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game;

namespace Skyhook.Desktop.Input;

/// <summary>
/// What the keys and the window's state do to the game: pause and resume, Tab and the arrows
/// moving the focus between the shown buttons, Enter pressing the focused one and Esc the way
/// back, a key offered to a binding being made, the frame-rate readout, the sound switch, and the
/// keyboard finger. Everything goes in as pointer samples or through the game's port, the same
/// roads the mouse and the game's own panels take.
/// </summary>
public sealed class PlayerControls
{
    private readonly Runtime runtime;
    private readonly GamePort game;
    private readonly PauseRules pauseRules = new();
    private readonly KeyboardFinger finger = new();
    // The pause now in force came from losing the focus or being minimised, not from the player.
    private bool pausedByWindow;

    public PlayerControls(Runtime runtime)
    {
        this.runtime = runtime;
        game = new GamePort(runtime);
    }

    private string? toast;

    /// <summary>A line to show the player for a moment (the sound switch's new state), once; null when there is none.</summary>
    public string? TakeToast()
    {
        var line = toast;
        toast = null;
        return line;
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

    /// <summary>
    /// True when the shown panels have buttons the keyboard can move between: the arrow keys
    /// then move the focus rather than pitch (the other pitch keys still do).
    /// </summary>
    public bool MenuHasFocus { get; private set; }

    /// <summary>Once a drawn frame, before its steps.</summary>
    public void BeforeFrame(KeyState keys, bool focused, bool minimised)
    {
        // Between frames the facades must answer for this game, whatever ran last on this thread.
        using var scope = runtime.Enter();
        keys = OfferToBinding(keys);
        if (keys.FrameRate) game.ToggleReadout();
        if (keys.Mute) toast = game.ToggleSound() ? "Sound off" : "Sound on";
        if (PlaysAlone) keys = new KeyState(FrameRate: keys.FrameRate, Fullscreen: keys.Fullscreen, Reload: keys.Reload, Mute: keys.Mute);
        var focus = runtime.Focus;
        focus.Refresh();
        var pauseKey = keys.Pause;
        if (keys.Back)
        {
            // Esc goes back out of a panel that has a way back; elsewhere it pauses and resumes.
            if (focus.CancelPoint() is { } back) Tap(back);
            else pauseKey = true;
        }
        if (!runtime.IsPaused) pausedByWindow = false;
        switch (pauseRules.Decide(pauseKey, focused || PlaysAlone, minimised && !PlaysAlone))
        {
            case PauseRequest.Toggle:
                pausedByWindow = false;
                // Frozen under the hold prompt, the pause key goes back to the panel.
                if (runtime.IsPaused && !game.WaitsForHold) Resume();
                else Pause();
                break;
            case PauseRequest.Pause:
                if (!runtime.IsPaused) pausedByWindow = true;
                Pause();
                break;
            case PauseRequest.Return:
                // Only the window's own pause is taken back; one the player made stays theirs to end.
                if (pausedByWindow && runtime.IsPaused && !game.WaitsForHold) Resume();
                pausedByWindow = false;
                break;
        }
        // However the game came to stop, its pause let go of the finger; waiting for the hold, the
        // game wants the finger back.
        if (runtime.IsPaused && !game.WaitsForHold) finger.Cancel();
        if (keys.FocusStep != 0) focus.MoveInOrder(keys.FocusStep);
        if (keys.ArrowY != 0) focus.MoveToward(new Vector2(0, keys.ArrowY));
        if (keys.ArrowX != 0 && !focus.StepValue(keys.ArrowX)) focus.MoveToward(new Vector2(keys.ArrowX, 0));
        if (keys.Submit) game.PressOfferedButton();
        MenuHasFocus = focus.Reachable.Count > 0;
    }

    /// <summary>
    /// While a key is being bound, the frame's first key press goes to the binding and the frame's
    /// keys do nothing else (Esc gives up binding rather than leaving the panel). Call it before
    /// acting on any key; keys already offered come back empty.
    /// </summary>
    public KeyState OfferToBinding(KeyState keys)
    {
        var bindings = game.Keys;
        if (bindings.Capturing is null || PlaysAlone) return keys;
        using var scope = runtime.Enter();
        if (keys.FirstPressed != KeyCode.None) bindings.Offer(keys.FirstPressed);
        return new KeyState();
    }

    private void Tap(Vector2 at)
    {
        runtime.Input.Press(at, GamePort.SubmitPointerId);
        runtime.Input.Release(at, GamePort.SubmitPointerId);
    }

    /// <summary>The player's steering sensitivity, scaling how fast the pitch keys drag the keyboard finger.</summary>
    public float Steering { get; set; } = 1f;

    /// <summary>Before each engine step the game runs (while paused, only when it waits for the hold that flies on).</summary>
    public void BeforeStep(KeyState keys) =>
        finger.Step(runtime.Input, keys.Hold && !PlaysAlone, PlaysAlone ? 0 : MenuHasFocus ? keys.PitchWithoutArrows : keys.Pitch,
            runtime.ScreenWidth, runtime.ScreenHeight, Steering);

    public void Pause() => game.Pause();

    public void Resume() => game.Resume();
}
