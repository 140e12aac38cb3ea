/*
 * Checks the random helpers against a twin source that starts from the engine's seed. A test makes
 * on the twin the draws a helper is expected to make, so equal results prove both the values and
 * the number and order of draws. GaussianRandom is tested without the twin, since its result
 * depends on its argument alone.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.Core;

public sealed class ExtensionsRandomTests : GameFixture
{
    /// <summary>A source of the engine's seed, kept in step with it by making the draws the helpers should make.</summary>
    private readonly RandomSource twin;

    /// <summary>
    /// The twin matches only while the engine's source has made no draw since seeding, so it is
    /// created before any test body runs.
    /// </summary>
    public ExtensionsRandomTests() => twin = new RandomSource(Runtime.Random.Seed);

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-5, 0f)]
    [InlineData(1, -0.98282456f)]
    [InlineData(2, -1.0934174f)]
    public void Gaussian_random_is_a_fixed_function_of_its_range(int range, float expected)
    {
        Assert.Equal(expected, range.GaussianRandom());
        Assert.Equal(expected, range.GaussianRandom());
    }

    [Fact]
    public void Gaussian_random_adds_one_term_within_minus_one_and_one_per_step_of_range()
    {
        float previous = 0f;
        for (int range = 1; range <= 200; range++)
        {
            // The sum for one range differs from the sum for the range before it by a single term,
            // with 1e-4 allowed for float rounding.
            float sum = range.GaussianRandom();
            Assert.InRange(sum - previous, -1f - 1e-4f, 1f + 1e-4f);
            previous = sum;
        }
    }

    [Fact]
    public void Rand_draws_x_then_y_then_z_from_the_engines_source_into_the_callers_vector()
    {
        var vec = new Vector3(99, 99, 99);
        vec.Rand(new Vector3(0, 10, -3), new Vector3(1, 20, -3));

        // C# evaluates arguments from left to right, so the twin draws x before y. Both bounds of
        // z are −3, which fixes its value without a draw on the twin.
        Assert.Equal(new Vector3(twin.Range(0f, 1f), twin.Range(10f, 20f), -3f), vec);
        Assert.InRange(vec.Y, 10f, 20f);
    }

    [Fact]
    public void Shuffle_of_two_makes_one_draw_and_swaps_about_half_the_time()
    {
        int swapped = 0;
        const int rounds = 4000;
        for (int i = 0; i < rounds; i++)
        {
            var list = new List<string> { "a", "b" };
            list.Shuffle();
            // The upper bound is exclusive, so the draw is 0 or 1, and 1 stands for a swap.
            bool expectSwap = twin.Range(0, 2) == 1;
            Assert.Equal(expectSwap ? new[] { "b", "a" } : new[] { "a", "b" }, list);
            if (expectSwap) swapped++;
        }
        // Equal next values show that the two sources are still in step after all the rounds.
        Assert.Equal(twin.Value, Runtime.Random.Value); // one draw a shuffle, no more
        Assert.InRange(swapped, rounds * 45 / 100, rounds * 55 / 100);
    }

    [Fact]
    public void Shuffle_keeps_every_item_and_leaves_short_lists_without_a_draw()
    {
        new List<int>().Shuffle();
        new List<int> { 7 }.Shuffle();
        Assert.Equal(twin.Value, Runtime.Random.Value);

        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting must give back 0 to 49, so nothing was lost or doubled, while the unsorted list
        // must differ from it.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 50), list);
    }
}
