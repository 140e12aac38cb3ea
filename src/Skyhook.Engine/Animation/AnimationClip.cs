using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.Animation;

/// <summary>
/// Key-framed changes of objects below an animator: local positions, rotations and scales,
/// active flags and colours. Values between keys are interpolated linearly (active flags hold
/// until the next key); before the first key and after the last the nearest key holds.
/// </summary>
public sealed class AnimationClip : Asset
{
    public bool loop;
    /// <summary>Length in seconds; 0 takes the time of the last key.</summary>
    public float length;
    public List<AnimationCurve> curves = new();

    public float Duration
    {
        get
        {
            if (length > 0f) return length;
            var last = 0f;
            foreach (var c in curves)
                if (c.keys.Count > 0) last = MathF.Max(last, c.keys[^1].time);
            return last;
        }
    }

    /// <summary>The curve's value at <paramref name="time"/>, as up to four floats (missing ones from <paramref name="fallback"/>).</summary>
    internal static Vector4 Sample(AnimationCurve curve, float time, Vector4 fallback, bool step)
    {
        var keys = curve.keys;
        if (keys.Count == 0) return fallback;
        if (time <= keys[0].time || keys.Count == 1) return Read(keys[0], fallback);
        var last = keys[^1];
        if (time >= last.time) return Read(last, fallback);
        var i = 1;
        while (keys[i].time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var va = Read(a, fallback);
        if (step) return time >= b.time ? Read(b, fallback) : va;
        var span = b.time - a.time;
        var t = span > 0f ? (time - a.time) / span : 1f;
        return Vector4.Lerp(va, Read(b, fallback), t);
    }

    private static Vector4 Read(Keyframe key, Vector4 fallback)
    {
        var v = key.value;
        return new Vector4(
            v.Length > 0 ? v[0] : fallback.X,
            v.Length > 1 ? v[1] : fallback.Y,
            v.Length > 2 ? v[2] : fallback.Z,
            v.Length > 3 ? v[3] : fallback.W);
    }
}
