using System.Collections;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Routines;
using Skyhook.Engine.Events;

namespace Skyhook.Game.Game.World;

/// <summary>
/// Closes and opens a gate on a fixed beat through bound events (usually the gate's own
/// <c>GateAnimator.CloseGates</c> and <c>OpenGates</c>): shut for <see cref="closedSeconds"/>,
/// open for <see cref="openSeconds"/>, from <see cref="startDelay"/> seconds after the level appears.
/// </summary>
public class GateTimer : Component
{
    public float startDelay;
    public float closedSeconds = 2f;
    public float openSeconds = 2f;
    public SceneEvent onClose = new();
    public SceneEvent onOpen = new();

    protected override void Start() => StartRoutine(nameof(BeatRoutine), BeatRoutine());

    private IEnumerator BeatRoutine()
    {
        if (startDelay > 0f) yield return Wait.Seconds(startDelay);
        // Never less than a frame each way: a zero beat would toggle without end inside one frame.
        var shut = MathF.Max(closedSeconds, 1f / GameClock.FrameRate);
        var open = MathF.Max(openSeconds, 1f / GameClock.FrameRate);
        while (true)
        {
            onClose.Invoke();
            yield return Wait.Seconds(shut);
            onOpen.Invoke();
            yield return Wait.Seconds(open);
        }
    }
}
