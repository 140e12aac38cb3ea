/*
 * Tests RandomSource for two promises: the same seed repeats the same sequence, and draws keep
 * their bounds and spread evenly. The first is held by pinned numbers and by comparing two sources
 * step by step. The second is checked by sampling from fixed seeds, so a statistical test gives
 * the same result on each run.
 */
using System.Numerics;
using Skyhook.Engine.Services;

namespace Skyhook.Engine.Tests.Services;

public sealed class RandomSourceTests
{
    [Fact]
    public void A_seed_gives_the_same_numbers_in_every_process_and_runtime()
    {
        // Pinned from an independent reference of xoshiro128** seeded by splitmix64: a change here breaks every replay.
        var random = new RandomSource(42);
        Assert.Equal(new uint[] { 0x69e85a2a, 0xf843fad0, 0x0105185f, 0x8a1f1ea6 },
            new[] { random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt() });

        // A fresh source is needed because the first has already advanced. The values follow the
        // raw draws scaled to the range: 0x69e85a2a is about 0.4137 of 2^32, which gives 41 of
        // 100, and 0xf843fad0 is about 0.9698, which gives 96.
        var ranged = new RandomSource(42);
        Assert.Equal(new[] { 41, 96, 0, 53, 65, 59, 68, 52 }, Enumerable.Range(0, 8).Select(_ => ranged.Range(0, 100)));
        Assert.Equal(42, ranged.Seed);
    }

    [Fact]
    public void Two_sources_with_one_seed_agree_on_every_kind_of_draw()
    {
        var a = new RandomSource(-7);
        var b = new RandomSource(-7);
        // Mixing the kinds of draw also checks how much state each consumes: if one call took a
        // different number of steps in one source, later comparisons would drift apart.
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(a.Range(-3, 9), b.Range(-3, 9));
            Assert.Equal(a.Range(-1.5f, 2f), b.Range(-1.5f, 2f));
            Assert.Equal(a.Value, b.Value);
            Assert.Equal(a.InsideUnitSphere, b.InsideUnitSphere);
            Assert.Equal(a.OnUnitSphere, b.OnUnitSphere);
            Assert.Equal(a.RotationUniform, b.RotationUniform);
        }
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 5)]
    [InlineData(10, 13)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    public void Int_range_stays_in_bounds_and_reaches_both_ends_of_small_ranges(int min, int max)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }
        // The subtraction is done in long because int.MaxValue - int.MinValue wraps to -1 in int,
        // which would pass as a small range. From -5 to 5 there are ten values, and all must turn
        // up in 2000 draws.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Int_range_that_is_empty_returns_the_minimum(int min, int max)
    {
        // An empty or reversed range does not throw: Range(7, 3) gives 7.
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 0.1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(3f, -3f)]
    [InlineData(4f, 4f)]
    public void Float_range_stays_within_its_bounds(float a, float b)
    {
        var random = new RandomSource(11);
        // The bounds may come in either order, so 3 and -3 are sorted before checking. Both ends
        // are allowed, since float rounding can land on the upper one.
        float low = MathF.Min(a, b), high = MathF.Max(a, b);
        for (int i = 0; i < 5000; i++) Assert.InRange(random.Range(a, b), low, high);
    }

    [Fact]
    public void Value_is_uniform_over_zero_to_one()
    {
        var random = new RandomSource(3);
        var buckets = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            float value = random.Value;
            Assert.InRange(value, 0f, 1f);
            // The range check admits exactly 1, which would give index 10, so Min puts it in the
            // last bucket. Each bucket expects 10,000 draws with a deviation near 95, which leaves
            // the 500 allowed either way as ample margin.
            buckets[Math.Min(9, (int)(value * 10))]++;
        }
        Assert.All(buckets, count => Assert.InRange(count, 9_500, 10_500));
    }

    [Fact]
    public void Sphere_and_rotation_draws_have_the_right_length_and_no_preferred_direction()
    {
        var random = new RandomSource(5);
        Vector3 insideSum = default, onSum = default, rotatedSum = default;
        const int draws = 20_000;
        for (int i = 0; i < draws; i++)
        {
            var inside = random.InsideUnitSphere;
            Assert.True(inside.LengthSquared() <= 1f);
            insideSum += inside;

            var on = random.OnUnitSphere;
            Assert.Equal(1f, on.Length(), 4);
            onSum += on;

            var rotation = random.RotationUniform;
            Assert.Equal(1f, rotation.Length(), 4);
            // Unit length alone does not show that rotations are uniform. Turning one fixed axis
            // by each should scatter it over the sphere, so the mean nears zero: for 20,000 unit
            // vectors its length is typically about 0.007, against the limit of 0.02.
            rotatedSum += Vector3.Transform(Vector3.UnitZ, rotation);
        }
        Assert.True((insideSum / draws).Length() < 0.02f);
        Assert.True((onSum / draws).Length() < 0.02f);
        Assert.True((rotatedSum / draws).Length() < 0.02f);
    }
}
