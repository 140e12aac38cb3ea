using Skyhook.Desktop.Input;

namespace Skyhook.Desktop.Tests.Input;

public class PauseRulesTests
{
    /// <summary>Frames of (pause key, focused, minimised) and the request each gives.</summary>
    public static TheoryData<(bool Key, bool Focused, bool Minimised)[], PauseRequest[]> Sequences => new()
    {
        // Esc or P toggles, focused or not.
        { [(false, true, false), (true, true, false), (true, false, false)], [PauseRequest.None, PauseRequest.Toggle, PauseRequest.Toggle] },
        // Losing focus pauses once it has stayed lost for a few frames; getting it back asks, once, to return.
        { [(false, true, false), (false, false, false), (false, false, false), (false, false, false), (false, false, false), (false, true, false), (false, true, false)],
          [PauseRequest.None, PauseRequest.None, PauseRequest.None, PauseRequest.Pause, PauseRequest.None, PauseRequest.Return, PauseRequest.None] },
        // A focus handed to the window it already has shows as a loss for a frame or two: no pause.
        { [(false, true, false), (false, false, false), (false, false, false), (false, true, false), (false, false, false), (false, true, false)],
          [PauseRequest.None, PauseRequest.None, PauseRequest.None, PauseRequest.None, PauseRequest.None, PauseRequest.None] },
        // Lost, regained, lost again: a pause each time.
        { [(false, true, false), (false, false, false), (false, false, false), (false, false, false), (false, true, false), (false, false, false), (false, false, false), (false, false, false)],
          [PauseRequest.None, PauseRequest.None, PauseRequest.None, PauseRequest.Pause, PauseRequest.Return, PauseRequest.None, PauseRequest.None, PauseRequest.Pause] },
        // A window that opens without focus (no window manager) is not paused for it.
        { [(false, false, false), (false, false, false), (false, false, false), (false, false, false), (false, true, false)],
          [PauseRequest.None, PauseRequest.None, PauseRequest.None, PauseRequest.None, PauseRequest.None] },
        // Minimising pauses, even where the minimised window keeps its focus.
        { [(false, true, false), (false, true, true), (false, true, true), (false, true, false)], [PauseRequest.None, PauseRequest.Pause, PauseRequest.None, PauseRequest.Return] },
        // The pause key on the frame the focus comes back is the player's: it toggles.
        { [(false, true, false), (false, false, false), (false, false, false), (false, false, false), (true, true, false), (false, true, false)],
          [PauseRequest.None, PauseRequest.None, PauseRequest.None, PauseRequest.Pause, PauseRequest.Toggle, PauseRequest.None] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Decides_from_keys_and_the_changes_of_the_window(
        (bool Key, bool Focused, bool Minimised)[] frames, PauseRequest[] expected)
    {
        var rules = new PauseRules();
        Assert.Equal(expected, frames.Select(f => rules.Decide(f.Key, f.Focused, f.Minimised)).ToArray());
    }
}
