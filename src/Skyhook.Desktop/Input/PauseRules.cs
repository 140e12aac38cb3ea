namespace Skyhook.Desktop.Input;

public enum PauseRequest { None, Pause, Toggle }

/// <summary>
/// When the window pauses the game: Esc or P toggles; losing focus or being minimised pauses,
/// since a game the player cannot see must not fly on and crash unseen. Coming back never
/// resumes by itself: the player does that on the pause panel, when ready.
/// </summary>
public sealed class PauseRules
{
    private bool wasFocused;
    private bool wasMinimised;
    private bool started;

    public PauseRequest Decide(bool pauseKeyPressed, bool focused, bool minimised)
    {
        if (!started)
        {
            // A window may open without focus (no window manager); only losing it counts.
            started = true;
            wasFocused = focused;
            wasMinimised = minimised;
        }
        var lostFocus = wasFocused && !focused;
        var wentAway = minimised && !wasMinimised;
        wasFocused = focused;
        wasMinimised = minimised;
        if (pauseKeyPressed) return PauseRequest.Toggle;
        return lostFocus || wentAway ? PauseRequest.Pause : PauseRequest.None;
    }
}
