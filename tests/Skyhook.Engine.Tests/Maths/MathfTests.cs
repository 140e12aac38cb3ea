/*
 * Checks the scalar helpers of Mathf at the places where they change behaviour: tolerance limits,
 * clamped ends, wrap-around points and empty ranges. Each theory feeds rows of inputs with a
 * worked result to one helper or a related pair, and no state is shared.
 */
using System.Numerics;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Tests.Maths;

public class MathfTests
{
    /// <summary>
    /// The smallest positive normal float. It is not float.Epsilon, which is the far smaller lowest
    /// subnormal.
    /// </summary>
    private const float MinNormal = 1.17549435e-38f;

    /// <summary>
    /// Near 1 the limit is about 1e-6, so a gap of 4.8e-7 passes and 1.2e-6 does not. For 0 and
    /// 1e-30 the relative part is 1e-36, far less than the gap, so they differ although both look
    /// like zero.
    /// </summary>
    [Theory]
    // Relative tolerance: a millionth of the larger magnitude (≈1.0 at 1e6, where floats step by 0.0625).
    [InlineData(1_000_000f, 1_000_000.9375f, true)]
    [InlineData(1_000_000f, 1_000_001.0625f, false)]
    [InlineData(-1_000_000f, -1_000_000.9375f, true)]
    [InlineData(1f, 1.00000048f, true)]
    [InlineData(1f, 1.0000012f, false)]
    // Absolute floor near zero: strictly less than eight smallest normals.
    [InlineData(0f, MinNormal, true)]
    [InlineData(0f, 7f * MinNormal, true)]
    [InlineData(0f, 8f * MinNormal, false)]
    [InlineData(0f, -9f * MinNormal, false)]
    [InlineData(0f, float.Epsilon, true)]
    [InlineData(MinNormal, -MinNormal, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately_uses_relative_tolerance_with_a_floor_of_eight_smallest_normals(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        // Swapping the arguments must not change the answer, so the tolerance may not depend on
        // one side alone.
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.5f, 10f)]
    public void Lerp_clamps_its_factor_but_LerpUnclamped_does_not(float t, float expected)
    {
        Assert.Equal(expected, Mathf.Lerp(0f, 10f, t));
        // The unclamped form carries on past the ends: a factor of 1.5 gives 15 and -0.5 gives -5.
        Assert.Equal(10f * t, Mathf.LerpUnclamped(0f, 10f, t));
        Assert.Equal(new Vector2(expected, -expected), Mathf.Lerp(Vector2.Zero, new Vector2(10f, -10f), t));
        Assert.Equal(new Vector3(expected, 0f, expected), Mathf.Lerp(Vector3.Zero, new Vector3(10f, 0f, 10f), t));
    }

    /// <summary>
    /// A descending range works too: (12.5 - 20) / (10 - 20) is 0.75. With both ends at 5 the plain
    /// formula would be 0 / 0, and 0 is expected instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 25f, 1f)]
    [InlineData(20f, 10f, 12.5f, 0.75f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerp_is_clamped_and_safe_for_an_empty_range(float a, float b, float value, float expected)
    {
        Assert.Equal(expected, Mathf.InverseLerp(a, b, value));
    }

    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(-1e-6f, 360f, 0f)] // would round to exactly 360, outside [0, 360)
    [InlineData(7.5f, 2.5f, 0f)]
    public void Repeat_wraps_into_a_half_open_range(float t, float length, float expected)
    {
        float r = Mathf.Repeat(t, length);
        // The range is checked exactly and apart from the value, because a result of -1e-6 would
        // pass as 0 at four decimals.
        Assert.True(r >= 0f && r < length, $"{r} outside [0, {length})");
        Assert.Equal(expected, r, 4);
    }

    /// <summary>
    /// From 350 to 10 the difference of -340 becomes 20 by adding a full turn. An exact half turn
    /// comes out as +180, not -180, also when reached through 540.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_is_the_short_signed_way(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 3);
    }

    /// <summary>
    /// The step is given as a positive amount and the direction comes from the target: 10 towards 0
    /// by 3 is 7. A step of 30 over a gap of 10 stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_never_passes_the_target(float current, float target, float step, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, step));
    }
}
