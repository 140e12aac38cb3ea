using Skyhook.Engine.Core;

namespace Skyhook.Desktop.Timing;

/// <summary>
/// Turns the real time between drawn frames into a whole number of fixed 1/60 s engine steps, so
/// the game keeps real time whatever the drawing rate: a slow frame is made up by extra steps,
/// a fast one waits. At most <see cref="MaxStepsPerFrame"/> a frame: after a stall (a dragged
/// window, a swapped-out process) the game skips ahead instead of spiralling into ever longer frames.
/// </summary>
public sealed class FrameAccumulator
{
    public const int MaxStepsPerFrame = 4;

    /// <summary>
    /// A frame measured this close to a whole number of steps counts as exactly that: the
    /// window's pacing wobbles by a fraction of a millisecond, and without the snap those
    /// wobbles add up to a frame with no step next to one with two, a visible stutter.
    /// </summary>
    public const double SnapSeconds = 0.001;

    private const double Step = 1.0 / GameClock.FrameRate;
    private const double RoundingSeconds = 1e-5;

    private double pending;

    /// <summary>Real time measured but not yet stepped, in seconds (always less than one step after a frame).</summary>
    public double Pending => pending;

    /// <summary>Adds a drawn frame's real duration and returns the steps to run now.</summary>
    public int Advance(double realSeconds)
    {
        if (!(realSeconds > 0) || double.IsInfinity(realSeconds)) realSeconds = 0;
        var whole = Math.Round(realSeconds / Step);
        if (whole >= 1 && Math.Abs(realSeconds - whole * Step) < SnapSeconds) realSeconds = whole * Step;

        pending += realSeconds;
        // Two half-steps measured as 8.333 ms make one step, not one step less a rounding error.
        var steps = (int)Math.Min(Math.Floor((pending + RoundingSeconds) / Step), MaxStepsPerFrame + 1);
        if (steps > MaxStepsPerFrame)
        {
            pending = 0;
            return MaxStepsPerFrame;
        }
        pending = Math.Max(0, pending - steps * Step);
        return steps;
    }

    /// <summary>
    /// The same for a game run slower than real time: at a <paramref name="speed"/> of 0.5 a drawn
    /// second runs 30 steps, so the same frames take twice the real time and come out the same.
    /// </summary>
    public int Advance(double realSeconds, double speed) => Advance(realSeconds * speed);

    /// <summary>Forgets time not yet stepped: after a pause the game goes on from where it stopped, without a burst.</summary>
    public void Reset() => pending = 0;

    /// <summary>
    /// The drawing rate for the rate the game asked for: 60 when it asked for the platform's
    /// default (0 or below), otherwise what it asked, within what a window can sensibly keep.
    /// </summary>
    public static int DrawRate(int requested) => requested <= 0 ? GameClock.FrameRate : Math.Clamp(requested, 10, 240);
}
