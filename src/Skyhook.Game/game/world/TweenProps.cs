using System.Numerics;
using Skyhook.Engine.Tweens;

/// <summary>One tween as content describes it: its curve, its length in seconds and its end value.</summary>
[Serializable]
public class TweenProps
{
    public Ease ease = Ease.InSine;
    public float duration = 0.5f;
    /// <summary>End value; for gates, local Euler angles in degrees.</summary>
    public Vector3 target;
}
