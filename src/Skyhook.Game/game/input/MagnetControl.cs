using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.Input;

/// <summary>
/// Between the touch surface and the aircraft's magnet: in the "hold" mode a press and a release
/// pass straight on; in the "toggle" mode a tap (a press that lets go without dragging) switches
/// the magnet on or off, so nothing has to be held, while a drag still only steers. The mode is
/// read at every press, so changing it on the Options panel applies at once.
/// </summary>
public class MagnetControl : Component
{
    /// <summary>A press that travels further than this (touch-surface units) is a drag, not a tap.</summary>
    public const float TapSlop = 24f;

    [NonSerialized] private bool pressing;
    [NonSerialized] private float travelled;

    public void SetPressed(bool down)
    {
        var aircraft = AircraftController.Instance;
        if (aircraft is null) return;
        if (PlayerOptions.Magnet(Runtime.Current.Settings) == MagnetMode.Hold)
        {
            pressing = false;
            aircraft.SetMouseDown(down);
            return;
        }
        if (down)
        {
            // A press while paused is the one that flies on from the hold prompt: it leaves the
            // magnet as the pause found it, and its release is no tap either.
            pressing = !Runtime.Current.IsPaused;
            travelled = 0f;
            return;
        }
        // A pause lets go of every pointer; that release is no tap.
        if (!pressing || Runtime.Current.IsPaused || travelled > TapSlop)
        {
            pressing = false;
            return;
        }
        pressing = false;
        aircraft.SetMouseDown(!aircraft.isMouseDown);
    }

    public void OnDrag(Vector2 delta)
    {
        if (pressing) travelled += delta.Length();
    }

    /// <summary>
    /// The tutorial's words for the mode the player chose: the game's captions speak of holding,
    /// which in the "toggle" mode is not what the player does.
    /// </summary>
    public static string Caption(string text, MagnetMode mode) => mode != MagnetMode.Toggle ? text : text switch
    {
        "Hold" => "Tap",
        "Release to Drop" => "Tap to Drop",
        "Hold to fly on" => "Tap to fly on",
        "Hold and drag down to swoop" => "Tap, then drag down to swoop",
        "Let go over the targets" => "Tap over the targets to drop",
        _ => text,
    };
}
