using System.Collections;
using System.Numerics;
using Skyhook.Engine.Core;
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

    /// <summary>Where the prop starts, in its parent's space (read by the pilot and by level checks).</summary>
    public Vector3 Home => home;

    protected override void Awake() => home = Transform.LocalPosition;

    protected override void Start() => StartRoutine(nameof(SwingRoutine), SwingRoutine());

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
