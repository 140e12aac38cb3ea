using Skyhook.Desktop.Timing;

namespace Skyhook.Desktop.Tests.Timing;

public class FrameAccumulatorTests
{
    private const double Step = 1.0 / 60;

    /// <summary>Drawn frame durations in milliseconds, and the engine steps each must run.</summary>
    public static TheoryData<double[], int[]> Frames => new()
    {
        // Steady 60 Hz with the pacing's sub-millisecond wobble: one step every frame, never 0 then 2.
        { [16.667, 16.2, 17.1, 16.4, 16.9, 16.667], [1, 1, 1, 1, 1, 1] },
        // Drawn at 30 Hz (the game asked for 30, or the frames are slow): two steps a frame.
        { [33.3, 33.4, 33.2], [2, 2, 2] },
        // Drawn at 120 Hz: a step every other frame.
        { [8.333, 8.333, 8.333, 8.333], [0, 1, 0, 1] },
        // One slow frame is made up at once.
        { [16.667, 50, 16.667], [1, 3, 1] },
        // A stall runs at most the cap and then carries nothing over: no spiral, no burst after.
        { [2000, 16.667, 16.667], [FrameAccumulator.MaxStepsPerFrame, 1, 1] },
        // A clock that jumps back or reports nonsense steps nothing.
        { [-5, double.NaN, double.PositiveInfinity, 16.667], [0, 0, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Real_time_becomes_whole_fixed_steps(double[] milliseconds, int[] expected)
    {
        var accumulator = new FrameAccumulator();
        var steps = milliseconds.Select(ms => accumulator.Advance(ms / 1000)).ToArray();
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void Over_a_long_run_the_game_keeps_real_time()
    {
        var accumulator = new FrameAccumulator();
        var random = new Random(3);
        double real = 0;
        var steps = 0;
        for (var i = 0; i < 10_000; i++)
        {
            var frame = 0.004 + random.NextDouble() * 0.026; // 4 to 30 ms, never a stall
            real += frame;
            steps += accumulator.Advance(frame);
        }
        Assert.InRange(steps * Step - real, -2 * Step, 2 * Step);
    }

    [Fact]
    public void Reset_forgets_the_time_not_yet_stepped()
    {
        var accumulator = new FrameAccumulator();
        Assert.Equal(0, accumulator.Advance(0.010));
        accumulator.Reset();
        Assert.Equal(0, accumulator.Advance(0.010));
        Assert.Equal(1, accumulator.Advance(0.010));
    }

    [Theory]
    [InlineData(-1, 60)]
    [InlineData(0, 60)]
    [InlineData(30, 30)]
    [InlineData(60, 60)]
    [InlineData(144, 144)]
    [InlineData(1, 10)]
    [InlineData(100_000, 240)]
    public void The_drawing_rate_follows_the_rate_the_game_asked_for(int requested, int expected) =>
        Assert.Equal(expected, FrameAccumulator.DrawRate(requested));

    [Theory]
    [InlineData(1.0)]
    [InlineData(0.75)]
    [InlineData(0.5)]
    public void A_slower_game_takes_longer_in_real_time_for_the_same_steps(double speed)
    {
        // Drawn at 60 Hz with the pacing's wobble, until 600 steps have run.
        var accumulator = new FrameAccumulator();
        var wobble = new[] { 16.667, 16.2, 17.1, 16.4, 16.9, 16.667 };
        int steps = 0, drawn = 0, most = 0;
        double real = 0;
        while (steps < 600)
        {
            var ms = wobble[drawn++ % wobble.Length];
            real += ms / 1000;
            var now = accumulator.Advance(ms / 1000, speed);
            most = Math.Max(most, now);
            steps += now;
        }
        Assert.Equal(600 / 60.0 / speed, real, 0.05);
        Assert.Equal(1, most); // evenly spread: never two steps in one drawn frame
    }
}
