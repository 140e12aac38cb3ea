using Skyhook.Engine.Core;
using Skyhook.Engine.Tweens;

/// <summary>A camera pose to tween to: the target's local position and world rotation.</summary>
[Serializable]
public class CameraTweenProps
{
    public Ease ease = Ease.InSine;
    public float duration = 0.5f;
    public Transform target = null!;
}
