/*
 * Pins down the numeric extension helpers with worked values: easing factors, interpolations of
 * floats and vectors, divisions with a fallback, and vector comparisons. The cases concentrate on
 * the edges, such as times outside 0 to 1, zero divisors, integer overflow and NaN. The tests are
 * independent and need no running engine; the curve cases share the small Ramp helper.
 */
using System.Numerics;
using Skyhook.Engine.Animation;

namespace Skyhook.Game.Tests.Core;

public sealed class ExtensionsEasingTests
{
    /// <summary>
    /// The values follow sin(t·π/2), 1 − cos(t·π/2) and 6t⁵ − 15t⁴ + 10t³, each clamped to 0..1
    /// afterwards. At t = 3 the sine is −1 and becomes 0, while at t = −3 it is 1 and stays. For
    /// smooth at 0.1 the sum is 0.00006 − 0.0015 + 0.01 = 0.00856.
    /// </summary>
    public static TheoryData<string, float, float> Factors => new()
    {
        // factor, time, expected: only the result is clamped, so past 1 the waves come back down
        { "sin", 0.5f, 0.70710677f }, { "sin", 1f, 1f }, { "sin", 2f, 0f }, { "sin", 3f, 0f }, { "sin", -0.5f, 0f }, { "sin", -2f, 0f }, { "sin", -3f, 1f },
        { "cos", 0.5f, 0.29289323f }, { "cos", 1f, 1f }, { "cos", 2f, 1f }, { "cos", -1f, 1f }, { "cos", 0f, 0f }, { "cos", 4f, 0f },
        { "smooth", 0.1f, 0.00856f }, { "smooth", 0.5f, 0.5f }, { "smooth", -1f, 0f }, { "smooth", 2f, 1f },
    };

    [Theory, MemberData(nameof(Factors))]
    public void Easing_factors_follow_their_curves_and_clamp_only_the_result(string factor, float time, float expected)
    {
        float receiver = 123f; // plays no part
        float actual = factor switch
        {
            "sin" => receiver.SinLerpTime(time),
            "cos" => receiver.CosLerpTime(time),
            _ => receiver.SmoothStepLerpTime(time),
        };
        Assert.Equal(expected, actual, 1e-5f);
    }

    [Fact]
    public void Float_interpolations_clamp_the_value_and_vector_ones_only_the_factor()
    {
        // At time 1 the curve gives 0.5, so the CurveLerp calls at that time land halfway between
        // their ends.
        var curve = Ramp((0f, 0f), (1f, 0.5f), (2f, 1f));
        Assert.Equal(1f, 9f.SmoothStepLerp(10f, 20f, 1f));
        Assert.Equal(0.5f, 0f.SmoothStepLerp(0f, 1f, 0.5f), 1e-6f);
        Assert.Equal(0.70710677f, 0f.SinLerp(0f, 1f, 0.5f), 1e-6f);
        Assert.Equal(0.8f * (1f - 0.29289323f), 0f.CosLerp(0.8f, 0f, 0.5f), 1e-6f);
        Assert.Equal(0f, 0f.SinLerp(-5f, -1f, 0.5f)); // clamped to [0, 1], not to the span
        Assert.Equal(0.25f, 0f.CurveLerp(0f, 0.5f, curve, 1f), 1e-6f);
        // Halfway from −4 to −2 is −3, which the clamp to 0..1 raises to 0.
        Assert.Equal(0f, 0f.CurveLerp(-4f, -2f, curve, 1f));

        // Ends far outside 0..1 show that vector results are not clamped as the float ones are.
        var from = new Vector3(10, 10, 10);
        var to = new Vector3(20, 20, 20);
        Assert.Equal(to, Vector3.Zero.SmoothStepLerp(from, to, 1f));
        Assert.Equal(from, Vector3.Zero.SinLerp(from, to, 2f));           // sin π is 0 after clamping
        Assert.Equal(to, Vector3.Zero.CosLerp(from, to, 2f));             // 1 − cos π is 2, clamped to 1
        Assert.Equal(new Vector3(15, 15, 15), Vector3.Zero.CurveLerp(from, to, curve, 1f));
        Assert.Equal(to, Vector3.Zero.CurveLerp(from, to, curve, 7f));    // past the last key the curve holds its end
        Assert.Equal(new Vector3(-10, 0, 30), Vector3.Zero.CurveLerp(new(-20, 0, 40), new(0, 0, 20), curve, 1f));
    }

    /// <summary>
    /// Builds a curve from time and value pairs without setting tangents. The tests read it just at
    /// the key at time 1 and past the last key, so they do not depend on its shape between keys.
    /// </summary>
    private static AnimationCurve Ramp(params (float Time, float Value)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (time, value) in keys) curve.keys.Add(new Keyframe { time = time, value = new[] { value } });
        return curve;
    }

    [Theory]
    [InlineData(1f, 0f, 5f, 5f)]
    [InlineData(7f, -2f, 0f, -3.5f)]
    [InlineData(0f, 0f, 1f, 1f)]
    public void Safe_float_division_gives_the_default_for_either_zero(float a, float b, float fallback, float expected)
    {
        Assert.Equal(expected, a.SafeDivideFloat(b, fallback));
        // Negating a float zero gives negative zero, which must select the fallback as well.
        if (b == 0f) Assert.Equal(expected, a.SafeDivideFloat(-b, fallback));
    }

    /// <summary>
    /// Dividing int.MinValue by −1 overflows and throws in plain C#, so the helper has to return
    /// int.MinValue for that pair itself. 7 / −2 is −3.5 and gives −3, not −4.
    /// </summary>
    [Theory]
    [InlineData(7, -2, 0, -3)]
    [InlineData(-7, 2, 0, -3)]
    [InlineData(7, 0, 11, 11)]
    [InlineData(int.MinValue, -1, 0, int.MinValue)]
    [InlineData(int.MinValue, 1, 0, int.MinValue)]
    [InlineData(int.MaxValue, -1, 0, -int.MaxValue)]
    public void Safe_integer_division_rounds_toward_zero_and_never_throws(int a, int b, int fallback, int expected) =>
        Assert.Equal(expected, a.SafeDivideInteger(b, fallback));

    /// <summary>
    /// The two comparisons are not opposites: (0, 5, 5) against (1, 1, 1) fails both. Any
    /// comparison with NaN is false, so one NaN component fails both too.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, true, false)]
    [InlineData(1f, 1f, 1f, true, true)]
    [InlineData(0f, 5f, 5f, false, false)]
    [InlineData(2f, 0f, 1f, false, false)]
    [InlineData(float.NaN, 1f, 1f, false, false)]
    [InlineData(1f, 1f, float.NaN, false, false)]
    public void Vector_comparisons_need_every_component(float x, float y, float z, bool greaterOrEqual, bool lesserOrEqual)
    {
        var v = new Vector3(x, y, z);
        Assert.Equal(greaterOrEqual, v.IsGreaterOrEqual(Vector3.One));
        Assert.Equal(lesserOrEqual, v.IsLesserOrEqual(Vector3.One));
    }
}
