using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Game.Game.Aircraft;

namespace Skyhook.Desktop.Input;

/// <summary>
/// The keyboard's finger on the touch surface. Space holds it down (the magnet runs, as with a
/// held finger); Up and Down drag it, which pitches the aircraft exactly as a drag does, and so
/// also hold it down: the game knows no pitching without a finger on the glass. It sends pointer
/// samples, so the game sees the same press, drag and release a mouse or finger would give.
/// </summary>
public sealed class KeyboardFinger
{
    /// <summary>Clear of the mouse (0) and of touch points (1 and up).</summary>
    public const int PointerId = 90;

    /// <summary>
    /// Drag per engine frame while a pitch key is held, in touch-surface units (the screen is InputPanel.SurfaceHeight tall).
    /// The crash warning times itself on this pull, so the key takes the forecast's figures rather than its own copy.
    /// </summary>
    public const float PitchUnitsPerFrame = CrashForecast.PullUnitsPerFrame;

    /// <summary>Share of <see cref="PitchUnitsPerFrame"/> dragged in the first frame a pitch key is down.</summary>
    public const float FirstFrameShare = CrashForecast.PullFirstShare;

    /// <summary>Frames of holding a pitch key before it drags at the full <see cref="PitchUnitsPerFrame"/>.</summary>
    public const int RampFrames = CrashForecast.PullRampFrames;

    /// <summary>
    /// Frames with neither pitch key down within which a press of the other one still counts as
    /// reversing the held one: about the time a player takes to move from one key to the other.
    /// </summary>
    public const int ReverseGapFrames = 12;

    /// <summary>Where the finger goes down, as a share of the screen: above the start button, below the badges.</summary>
    public static readonly Vector2 HomeShare = new(0.5f, 0.62f);

    private bool down;
    private bool waitForKeysUp;
    private Vector2 at;
    private int pitchHeld;
    private int pitchHeldSign;
    private int framesWithoutPitch;

    public bool IsDown => down;

    /// <summary>
    /// Sends what the keys held during this engine frame mean. <paramref name="pitch"/> is +1 for
    /// nose up (Up, W), -1 for nose down (Down, S), 0 for neither or both.
    /// </summary>
    /// <param name="steering">The player's steering sensitivity: 1 drags <see cref="PitchUnitsPerFrame"/> a frame.</param>
    public void Step(InputQueue queue, bool hold, int pitch, int screenWidth, int screenHeight, float steering = 1f)
    {
        var wanted = hold || pitch != 0;
        if (waitForKeysUp)
        {
            if (wanted) return;
            waitForKeysUp = false;
        }
        var sign = Math.Sign(pitch);
        Ramp(sign);
        if (wanted && !down)
        {
            at = new Vector2(screenWidth * HomeShare.X, screenHeight * HomeShare.Y);
            queue.Press(at, PointerId);
            down = true;
        }
        else if (!wanted && down)
        {
            queue.Release(at, PointerId);
            down = false;
            return;
        }
        if (down && pitch != 0 && screenHeight > 0)
        {
            // A key has no "how far" of its own the way a finger has: easing in makes a tap a small
            // correction (at full rate a quarter-second tap pitched hard enough to climb into an
            // arch) while holding still ramps up to a full pull. Reversing a held key keeps the rate
            // reached, so a dive held with Down meets Up at once at that rate: pulling out of a
            // dive must not start over from a tap's nudge. Dragging upward raises the nose;
            // pixels are scaled so the pitch rate is the same in any window.
            var ease = FirstFrameShare + (1f - FirstFrameShare) * Math.Min(1f, pitchHeld / (float)RampFrames);
            at.Y += sign * PitchUnitsPerFrame * ease * steering * screenHeight / InputPanel.SurfaceHeight;
            queue.Move(at, PointerId);
        }
    }

    /// <summary>How far into its ramp the pitch key held this frame is: fresh from rest, carried on, or carried over on a reversal.</summary>
    private void Ramp(int sign)
    {
        if (sign == 0)
        {
            framesWithoutPitch++;
            return;
        }
        var continued = sign == pitchHeldSign && framesWithoutPitch == 0;
        var reversed = sign == -pitchHeldSign && framesWithoutPitch <= ReverseGapFrames;
        pitchHeld = continued ? pitchHeld + 1 : reversed ? pitchHeld : 0;
        pitchHeldSign = sign;
        framesWithoutPitch = 0;
    }

    /// <summary>
    /// The game let go of the finger (a pause): keys still held do not press it again until they
    /// have all come up, so a resumed game does not start with a magnet the player did not ask for.
    /// </summary>
    public void Cancel()
    {
        pitchHeld = 0;
        pitchHeldSign = 0;
        framesWithoutPitch = 0;
        if (!down) return;
        down = false;
        waitForKeysUp = true;
    }
}
