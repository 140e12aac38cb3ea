using System.Numerics;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tweens;

/// <summary>
/// Owns and advances tweens once a frame, in creation order. A tween made while tweens are being
/// advanced (for example from a completion callback) starts moving on the next advance.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> tweens = new();
    private bool advancing;

    /// <summary>Tweens neither complete nor killed.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i].IsActive) count++;
            return count;
        }
    }

    public void Advance(float deltaTime)
    {
        if (advancing) throw new InvalidOperationException("Tweens cannot be advanced from inside a tween callback.");
        advancing = true;
        try
        {
            // Tweens appended by callbacks lie past this count and wait for the next advance.
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = tweens[i];
                if (tween.IsActive) tween.Advance(deltaTime);
            }
        }
        finally
        {
            advancing = false;
            RemoveFinished();
        }
    }

    /// <summary>Stops every tween without completing it.</summary>
    public void KillAll()
    {
        int count = tweens.Count;
        for (int i = 0; i < count; i++) tweens[i].Kill();
        if (!advancing) tweens.Clear();
    }

    /// <summary>
    /// Stops every live tween whose <see cref="Tween.Target"/> is <paramref name="target"/>; returns how many.
    /// Without <paramref name="complete"/> values stay where they are and no completion callback runs.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        int killed = 0;
        // Completion callbacks may start new tweens on the same target; those are left running.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = tweens[i];
            if (!tween.IsActive || !ReferenceEquals(tween.Target, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        if (!advancing) RemoveFinished();
        return killed;
    }

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatTween(Read(getter), end, Require(setter), duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Vector2Tween(Read(getter), end, Require(setter), duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Vector3Tween(Read(getter), end, Require(setter), duration));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ColorTween(Read(getter), end, Require(setter), duration));

    /// <summary>Turns from the current rotation to <paramref name="end"/> the shorter way round.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new QuaternionTween(Read(getter), end, Require(setter), duration));

    /// <summary>Turns from the current rotation to the one given by Euler degrees, the shorter way round.</summary>
    public Tween ToRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 eulerDegrees, float duration) =>
        To(getter, setter, Rotation.Euler(eulerDegrees), duration);

    /// <summary>Counts from <paramref name="start"/> to <paramref name="end"/>, rounding; <paramref name="step"/> gets each new count, ending with end.</summary>
    public Tween ToInt(int start, int end, float duration, Action<int> step) =>
        Add(new IntTween(start, end, Require(step), duration));

    internal Tween Add(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }

    private static T Read<T>(Func<T> getter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return getter();
    }

    private static T Require<T>(T callback) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(callback);
        return callback;
    }

    // In-place compaction keeps creation order and allocates nothing.
    private void RemoveFinished()
    {
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            Tween tween = tweens[read];
            if (!tween.IsActive) continue;
            if (write != read) tweens[write] = tween;
            write++;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }
}
