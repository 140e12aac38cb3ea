using Skyhook.Engine.Core;
using Skyhook.Engine.Tweens;

/// <summary>
/// Two gate halves that swing as mirror images: the left one to the negated target angles, the
/// right one to the target. A call during a movement takes over from wherever the halves are.
/// </summary>
public class GateAnimator : Component
{
    public Transform leftGate = null!;
    public Transform rightGate = null!;
    public TweenProps gateOpenProps = new();
    public TweenProps gateCloseProps = new();

    public void OpenGates() => MoveGates(gateOpenProps);

    public void CloseGates() => MoveGates(gateCloseProps);

    private void MoveGates(TweenProps props)
    {
        // Stopped where they are, not snapped to their ends.
        leftGate.KillTweens(complete: false);
        rightGate.KillTweens(complete: false);
        leftGate.TweenLocalRotation(-props.target, props.duration).SetEase(props.ease);
        rightGate.TweenLocalRotation(props.target, props.duration).SetEase(props.ease);
    }
}
