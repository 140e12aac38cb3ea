using System.Numerics;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tweens;

// One sealed type per value kind: no boxing and no per-frame delegates beyond the setter itself.

internal sealed class FloatTween(float start, float end, Action<float> setter, float duration) : Tween(duration)
{
    private protected override void Write(float eased, bool final) =>
        setter(final ? end : start + (end - start) * eased);
}

internal sealed class Vector2Tween(Vector2 start, Vector2 end, Action<Vector2> setter, float duration) : Tween(duration)
{
    private protected override void Write(float eased, bool final) =>
        setter(final ? end : start + (end - start) * eased);
}

internal sealed class Vector3Tween(Vector3 start, Vector3 end, Action<Vector3> setter, float duration) : Tween(duration)
{
    private protected override void Write(float eased, bool final) =>
        setter(final ? end : start + (end - start) * eased);
}

internal sealed class ColorTween(Color start, Color end, Action<Color> setter, float duration) : Tween(duration)
{
    private protected override void Write(float eased, bool final) =>
        setter(final ? end : Color.LerpUnclamped(start, end, eased));
}

/// <summary>Slerps along the shorter arc, so a turn never exceeds 180° whatever Euler angles produced the ends.</summary>
internal sealed class QuaternionTween(Quaternion start, Quaternion end, Action<Quaternion> setter, float duration) : Tween(duration)
{
    private protected override void Write(float eased, bool final) =>
        setter(final ? end : Rotation.SlerpUnclamped(start, end, eased));
}

/// <summary>Counts from start to end in whole steps; the step callback sees each new count, and the last is always end.</summary>
internal sealed class IntTween(int start, int end, Action<int> step, float duration) : Tween(duration)
{
    private bool written;
    private int last;

    private protected override void Write(float eased, bool final)
    {
        // Double keeps large counts (scores) exact where a float would skip values.
        int value = final ? end : (int)Math.Round(start + ((double)end - start) * eased, MidpointRounding.AwayFromZero);
        if (written && value == last) return;
        written = true;
        last = value;
        step(value);
    }
}
