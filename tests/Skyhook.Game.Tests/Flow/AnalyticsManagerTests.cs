/*
 * Checks how AnalyticsManager starts the social and attribution services and what it writes for
 * level events. Each test builds a GameWorld, whose constructor already loads the scene, and then
 * steps it so that pending work completes. Results are read from the recording services, the log
 * and the events file.
 */
using Skyhook.Engine.Analytics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.Flow;

public sealed class AnalyticsManagerTests
{
    [Fact]
    public void Both_services_start_with_the_scene_and_the_social_one_is_activated_a_frame_later()
    {
        using var world = new GameWorld();
        // Requested while the scene loaded, before any step; the completed initialisation is
        // visible only after the step below.
        Assert.Equal(1, world.Services.Social.InitRequests);
        Assert.False(SocialSdk.IsInitialized);
        Assert.Equal(1, world.Services.Attribution.StartCount);
        var config = world.Services.Attribution.StartedWith!;
        Assert.Equal((AttributionEnvironment.Production, AttributionLogLevel.Info, true, true),
            (config.Environment, config.LogLevel, config.SendInBackground, config.AllowSuppressLogLevel));
        Assert.Single(SceneObject.FindObjectsOfType<AttributionSdk>());

        world.Step();
        Assert.True(SocialSdk.IsInitialized);
        Assert.Contains("\"event\":\"activateApp\"", File.ReadAllText(world.EventsFile));
        Assert.DoesNotContain(world.LogSink.Entries, e => e.Message.Contains("abcdef123456"));
        Assert.DoesNotContain("abcdef123456", File.ReadAllText(world.EventsFile));
    }

    /// <summary>
    /// The rows are a missing token, an empty one, one of eleven characters, one in capitals and
    /// one with a hyphen; the accepted default has twelve lower-case letters and digits.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("abcdef12345")]
    [InlineData("ABCDEF123456")]
    [InlineData("abcdef-23456")]
    public void Without_a_valid_app_token_only_the_attribution_service_stays_off(string? token)
    {
        using var world = new GameWorld(appToken: token);
        Assert.Equal(0, world.Services.Attribution.StartCount);
        Assert.Empty(SceneObject.FindObjectsOfType<AttributionSdk>());
        Assert.Single(world.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("attribution service is not started"));
        // Skipped for null, which Contains rejects, and for empty text, which any message
        // contains.
        if (!string.IsNullOrEmpty(token)) Assert.DoesNotContain(world.LogSink.Entries, e => e.Message.Contains(token));

        world.Step();
        Assert.True(SocialSdk.IsInitialized);
        Assert.Equal(new[] { ("Level Started", 1) }, world.LevelEvents());
    }

    [Fact]
    public void A_failed_initialisation_is_retried_until_it_succeeds()
    {
        using var world = new GameWorld();
        // The first request was made during loading but has not completed yet, so it is one of the
        // two that fail. Two failures and one success make the three requests expected below.
        world.Services.Social.FailNextInitializations = 2;
        world.Step(4);
        Assert.Equal(3, world.Services.Social.InitRequests);
        Assert.True(SocialSdk.IsInitialized);
    }

    [Fact]
    public void Level_events_carry_the_stored_index_plus_one_read_when_sent()
    {
        using var world = new GameWorld(storedLevel: 2);
        world.Step();
        // Changes the stored value behind the level manager's back: the start event already
        // carried 2 + 1 = 3, while the later two must read 9 and send 10.
        world.Host.Runtime.Settings.SetInt(LevelManager.LevelKey, 9);
        AnalyticsManager.Instance.SendGameComplete();
        AnalyticsManager.Instance.SendGameFail();
        Assert.Equal(new[] { ("Level Started", 3), ("Level Completed", 10), ("Level Failed", 10) }, world.LevelEvents());
        Assert.Contains("\"value\":1", File.ReadAllLines(world.EventsFile).Last());
    }
}
