namespace Skyhook.Engine.Animation;

/// <summary>Key frames of one property of one object below the animator (by a slash-separated path of names; "" is the animator's own object).</summary>
[Serializable]
public sealed class AnimationCurve
{
    public string path = "";
    public AnimatedProperty property;
    /// <summary>Keys in time order.</summary>
    public List<Keyframe> keys = new();

    /// <summary>
    /// The curve as a plain float curve: the first value of its keys, linear between them and
    /// held flat before the first and after the last; 0 for a curve without keys.
    /// </summary>
    public float Evaluate(float time) => AnimationClip.Sample(this, time, System.Numerics.Vector4.Zero, step: false).X;
}

/// <summary>A value at a time (seconds from the clip's start).</summary>
[Serializable]
public sealed class Keyframe
{
    public float time;
    public float[] value = Array.Empty<float>();
}
