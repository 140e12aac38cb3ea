namespace Skyhook.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: the clip it plays and how fast.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
}
