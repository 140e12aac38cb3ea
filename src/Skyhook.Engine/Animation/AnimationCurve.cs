namespace Skyhook.Engine;

/// <summary>Key frames of one property of one object below the animator (by a slash-separated path of names; "" is the animator's own object).</summary>
[Serializable]
public sealed class AnimationCurve
{
    public string path = "";
    public AnimatedProperty property;
    /// <summary>Keys in time order.</summary>
    public List<Keyframe> keys = new();
}

/// <summary>A value at a time (seconds from the clip's start).</summary>
[Serializable]
public sealed class Keyframe
{
    public float time;
    public float[] value = Array.Empty<float>();
}
