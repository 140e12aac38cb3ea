/*
 * Checks Easing.Evaluate against rules shared by the curves and against a few worked values. The
 * theories take their cases from the Ease enum by reflection, so a newly added member is tested
 * without touching this class. Several tests pick their curves by name, which makes the prefixes
 * In, Out and InOut and the suffixes Back and Elastic part of what the tests rely on.
 */
using Skyhook.Engine.Tweens;

namespace Skyhook.Engine.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    /// <summary>
    /// Pairs each In curve with its Out partner by name: InQuad drops "In" and becomes "Out" +
    /// "Quad". InOut names also begin with "In" and must be excluded first. A curve without a
    /// partner makes Enum.Parse throw.
    /// </summary>
    public static TheoryData<Ease, Ease> InOutPairs()
    {
        var data = new TheoryData<Ease, Ease>();
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            string name = ease.ToString();
            if (name.StartsWith("In", StringComparison.Ordinal) && !name.StartsWith("InOut", StringComparison.Ordinal))
                data.Add(ease, Enum.Parse<Ease>("Out" + name[2..]));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_exactly_one(Ease ease)
    {
        // No precision is given, so the ends must be exact; a tween then lands on its target
        // without rounding error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0..1 is held at the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_is_continuous_at_its_ends(Ease ease)
    {
        // Two decimals leave room for steep curves: OutCirc at 1e-6 is already about 0.0014, which
        // rounds to 0.00, while a jump would not.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2);
    }

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void In_and_out_mirror_each_other(Ease inEase, Ease outEase)
    {
        // Ten samples from 0.05 to 0.95 test In(t) = 1 - Out(1 - t).
        for (float t = 0.05f; t < 1f; t += 0.1f)
            Assert.Equal(Easing.Evaluate(inEase, t), 1f - Easing.Evaluate(outEase, 1f - t), 4);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void In_out_curves_pass_through_the_middle(Ease ease)
    {
        // Other curves need not cross the middle, so their cases return early and count as passed.
        if (!ease.ToString().StartsWith("InOut", StringComparison.Ordinal) && ease != Ease.Linear) return;
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 5);
        // Symmetric about the middle.
        Assert.Equal(Easing.Evaluate(ease, 0.3f), 1f - Easing.Evaluate(ease, 0.7f), 4);
    }

    /// <summary>
    /// Values follow from the formulas, for example OutQuad at 0.5 is 1 - 0.5² = 0.75 and OutQuart
    /// is 1 - 0.5⁴ = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86603f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_and_elastic_overshoot_while_the_others_stay_in_range()
    {
        foreach (Ease ease in Enum.GetValues<Ease>())
        {
            string name = ease.ToString();
            bool overshoots = name.EndsWith("Back", StringComparison.Ordinal) || name.EndsWith("Elastic", StringComparison.Ordinal);
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i <= 1000; i++)
            {
                float v = Easing.Evaluate(ease, i / 1000f);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
            // Comparing the two booleans checks both directions: a Back or Elastic curve that
            // stays within 0..1 fails, and so does another curve that leaves it. The margin of
            // 1e-4 absorbs float rounding.
            Assert.True(overshoots == (min < -1e-4f || max > 1f + 1e-4f), $"{ease}: range {min}..{max}");
        }
    }

    [Fact]
    public void Default_is_out_quad()
    {
        Assert.Equal(Ease.OutQuad, Easing.Default);
    }
}
