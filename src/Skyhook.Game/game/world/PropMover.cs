using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Core.Routines;
using Skyhook.Engine.Tweens;

namespace Skyhook.Game.Game.World;

/// <summary>
/// Swings its object back and forth between where the level placed it and that place plus
/// <c>moveProps.target</c> (a local offset), for as long as the level lives. Game time drives
/// it, so the same seconds after the level starts always find the prop in the same place.
/// </summary>
public class PropMover : Component
{
    public TweenProps moveProps = new();
    /// <summary>Seconds to rest at each end before turning back.</summary>
    public float pause;
    /// <summary>Seconds to wait before the first move, so props of one level can be set out of step.</summary>
    public float startDelay;

    private Vector3 home;
    private float started = float.NaN;

    /// <summary>Where the prop starts, in its parent's space (read by the pilot and by level checks).</summary>
    public Vector3 Home => home;

    protected override void Awake() => home = Transform.LocalPosition;

    protected override void Start()
    {
        started = Time.GameTime;
        StartRoutine(nameof(SwingRoutine), SwingRoutine());
    }

    /// <summary>
    /// Where the prop will be, in its parent's space, <paramref name="seconds"/> from now: its
    /// swing is a fixed beat of game time from its start, so a drop can be aimed at where a
    /// moving target will be when the passengers reach it. Before its start it is at home.
    /// </summary>
    public Vector3 LocalPositionIn(float seconds)
    {
        if (float.IsNaN(started)) return home;
        var t = Time.GameTime + seconds - started - startDelay;
        if (t <= 0f) return home;
        var duration = MathF.Max(moveProps.duration, 1f / GameClock.FrameRate);
        var rest = MathF.Max(0f, pause);
        var phase = t % (2f * (duration + rest));
        if (phase < duration) return home + moveProps.target * Easing.Evaluate(moveProps.ease, phase / duration);
        phase -= duration;
        if (phase < rest) return home + moveProps.target;
        phase -= rest;
        if (phase < duration) return home + moveProps.target * (1f - Easing.Evaluate(moveProps.ease, phase / duration));
        return home;
    }

    private IEnumerator SwingRoutine()
    {
        if (startDelay > 0f) yield return Wait.Seconds(startDelay);
        // A zero length would finish every tween at once and spin here within one frame.
        var duration = MathF.Max(moveProps.duration, 1f / GameClock.FrameRate);
        while (true)
        {
            yield return Transform.TweenLocalPosition(home + moveProps.target, duration).SetEase(moveProps.ease);
            if (pause > 0f) yield return Wait.Seconds(pause);
            yield return Transform.TweenLocalPosition(home, duration).SetEase(moveProps.ease);
            if (pause > 0f) yield return Wait.Seconds(pause);
        }
    }
}
