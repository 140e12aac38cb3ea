using System.Numerics;
using Skyhook.Game.Game.Aircraft;

namespace Skyhook.Game.Tests.Aircraft;

/// <summary>The look-ahead on its own, on a flat sea with one island, tuned as the game scene tunes the aircraft.</summary>
public sealed class CrashForecastTests
{
    private const float SeaTop = 0.3f;
    private static readonly CrashForecast.Ground Island = new(-3f, 3f, 90f, 130f, 1.5f);

    private static CrashForecast Forecast()
    {
        var forecast = new CrashForecast();
        forecast.SetGround(SeaTop, new[] { Island });
        return forecast;
    }

    /// <summary>The game scene's aircraft at <paramref name="height"/>, nose at <paramref name="pitch"/> and asked to stay there.</summary>
    private static FlightNow Flying(float z, float height, float pitch, float askedChange = 0f, float pitchPerUnit = 0.04f) =>
        new(new Vector3(0f, height, z), pitch, pitch, 0.45f, 0.45f, 0.1f, 0.5f, pitchPerUnit,
            new Vector2(-22f, 22f), new Vector2(-6f, 6f), 1.2f, askedChange);

    [Theory]
    // where, how high, nose (down positive), the change of the asked pitch last frame, what is ahead
    [InlineData(0f, 8f, 0f, 0f, CrashThreat.None)]       // level flight
    [InlineData(0f, 8f, -10f, 0f, CrashThreat.None)]     // a climb
    [InlineData(0f, 30f, 22f, 0f, CrashThreat.None)]     // a steep dive from high up, time enough
    [InlineData(0f, 8f, 22f, 0f, CrashThreat.Water)]     // the same dive low over the sea
    [InlineData(0f, 8f, 22f, -3f, CrashThreat.None)]     // the same, pulling out of it hard already
    [InlineData(80f, 8f, 22f, 0f, CrashThreat.Island)]   // the same, the island below the dive
    [InlineData(85f, 1.7f, 0f, 0f, CrashThreat.Island)]  // skimming the sea into the island's ground
    [InlineData(85f, 2.5f, 0f, 0f, CrashThreat.None)]    // skimming it clear of its ground
    [InlineData(0f, 1.4f, 0f, 0f, CrashThreat.Water)]    // level, just over the lowest height
    [InlineData(0f, 1.6f, 0f, 0f, CrashThreat.None)]     // level, a little higher
    public void The_threat_ahead_is_the_one_a_late_pull_would_still_meet(float z, float height, float pitch, float askedChange, CrashThreat threat)
    {
        Assert.Equal(threat, Forecast().Predict(Flying(z, height, pitch, askedChange)).Threat);
    }

    [Fact]
    public void A_gentler_steering_pulls_up_more_slowly_so_the_warning_comes_earlier()
    {
        var forecast = Forecast();
        float FirstWarnedHeight(float pitchPerUnit)
        {
            for (var height = 40f; height > 2f; height -= 0.25f)
                if (forecast.Predict(Flying(0f, height, 15f, 0f, pitchPerUnit)).Threat != CrashThreat.None) return height;
            return 0f;
        }
        var usual = FirstWarnedHeight(0.04f);
        var gentle = FirstWarnedHeight(0.02f);
        Assert.True(usual > 2f);
        Assert.True(gentle > usual + 1f, $"at half steering warned at {gentle} m, at the usual {usual} m");
    }

    // A held Down key goes on pushing while the player reacts, so a dive still being pushed is warned
    // of higher up than one held where it is; a faster drag is counted as no more than the held key,
    // or every quick swoop would cry wolf.
    [Fact]
    public void A_dive_still_being_pushed_is_warned_of_earlier_and_no_push_counts_for_more_than_a_held_key()
    {
        var forecast = Forecast();
        float FirstWarnedHeight(float askedChange)
        {
            for (var height = 40f; height > 2f; height -= 0.25f)
                if (forecast.Predict(Flying(0f, height, 12f, askedChange)).Threat != CrashThreat.None) return height;
            return 0f;
        }
        var keyPush = CrashForecast.PullUnitsPerFrame * 0.04f;
        var held = FirstWarnedHeight(0f);
        var pushed = FirstWarnedHeight(keyPush);
        Assert.True(held > 2f);
        Assert.True(pushed > held + 0.5f, $"pushed on, warned at {pushed} m; held, at {held} m");
        Assert.Equal(pushed, FirstWarnedHeight(10f * keyPush));
    }

    [Fact]
    public void A_look_ahead_allocates_nothing()
    {
        var forecast = Forecast();
        var flight = Flying(80f, 8f, 22f);
        forecast.Predict(flight);
        // The quietest of three windows: the runtime's own one-offs on this thread (code being
        // swapped for its optimised version mid-loop on a loaded machine) land in one window,
        // while an allocation of the look-ahead itself shows in all three.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++) forecast.Predict(flight);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
    }
}
