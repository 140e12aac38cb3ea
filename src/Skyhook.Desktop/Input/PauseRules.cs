namespace Skyhook.Desktop.Input;

public enum PauseRequest { None, Pause, Toggle, Return }

/// <summary>
/// When the window pauses the game: Esc or P toggles; losing focus or being minimised pauses,
/// since a game the player cannot see must not fly on and crash unseen. Coming back (the focus
/// regained, the window restored) asks for the resume that the window's own pause may take back:
/// a flight resumed so stays frozen until the player holds again, so nothing flies on unasked.
/// </summary>
public sealed class PauseRules
{
    /// <summary>
    /// Drawn frames the focus must stay away before it counts as lost: X reports a focus handed
    /// to the window it already has (a script's windowfocus, a fullscreen switch) as a loss and a
    /// gain, and the window can see the loss alone for a frame.
    /// </summary>
    public const int FocusLostFrames = 3;

    private bool wasFocused;
    private bool wasMinimised;
    private bool started;
    private int unfocusedFrames;
    // Focus lost or minimised, and not back yet.
    private bool away;

    public PauseRequest Decide(bool pauseKeyPressed, bool focused, bool minimised)
    {
        if (!started)
        {
            // A window may open without focus (no window manager); only losing it counts.
            started = true;
            wasFocused = focused;
            wasMinimised = minimised;
        }
        var cameBack = focused && !minimised && away;
        if (focused) wasFocused = true;
        unfocusedFrames = focused ? 0 : unfocusedFrames + 1;
        var lostFocus = wasFocused && unfocusedFrames == FocusLostFrames;
        if (lostFocus) wasFocused = false;
        var wentAway = minimised && !wasMinimised;
        wasMinimised = minimised;
        if (lostFocus || wentAway) away = true;
        else if (cameBack) away = false;
        if (pauseKeyPressed) return PauseRequest.Toggle;
        if (lostFocus || wentAway) return PauseRequest.Pause;
        return cameBack ? PauseRequest.Return : PauseRequest.None;
    }
}
