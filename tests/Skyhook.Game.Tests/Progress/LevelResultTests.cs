/*
 * Follows a win from the grade to the screen: LevelGrade turns the landed share into stars,
 * LevelBests keeps the best stars and points for each level in the settings, and WinSummary writes
 * both on the Win panel. The first tests call the grading and storage directly. The panel tests
 * add their labels first, then call StartQuickly and FlyAndWin, and land another passenger after
 * the win to see the panel and the stored best follow.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Services;
using Skyhook.Engine.UI;
using Skyhook.Game.Game.Flow;
using Skyhook.Game.Game.Progress;
using Skyhook.Game.Game.Ui;

namespace Skyhook.Game.Tests.Progress;

using Flow;

/// <summary>The stars a result earns, the bests kept for each level, and the Win panel's line that shows them.</summary>
public sealed class LevelResultTests : IDisposable
{
    private readonly GameWorld world = new(levels: 2);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A lost flight earns nothing, even with 3 of 3 landed. In a won one, 2 of 5 (40%) stays at
    /// one star, 2 of 4 (50%) reaches two, and only the full 4 of 4 gets three.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 3, 0)]
    [InlineData(true, 1, 5, 1)]
    [InlineData(true, 2, 5, 1)]
    [InlineData(true, 3, 5, 2)]
    [InlineData(true, 2, 4, 2)]
    [InlineData(true, 4, 4, 3)]
    [InlineData(true, 1, 0, 2)] // a knocked-off passenger on a target, none carried to the drop
    public void Stars_follow_the_share_of_the_carried_down_on_a_target(bool won, int onTarget, int carried, int stars)
    {
        Assert.Equal(stars, LevelGrade.Stars(won, onTarget, carried));
    }

    /// <summary>
    /// The third case has valid stars and negative points: one bad half is enough to drop the pair.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(4, 10)]
    [InlineData(2, -5)]
    public void A_stored_best_out_of_range_is_dropped_with_one_warning(int stars, int points)
    {
        var settings = world.Host.Runtime.Settings;
        settings.SetInt(LevelBests.StarsKey(2), stars);
        settings.SetInt(LevelBests.PointsKey(2), points);
        // The warning is looked for in this world's log sink, so the reads run inside its runtime.
        using var _ = world.Host.Runtime.Enter();
        Assert.Equal((0, 0), LevelBests.Read(settings, 2));
        Assert.Single(world.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("level 2"));
        Assert.False(settings.HasKey(LevelBests.StarsKey(2)));
        Assert.Equal((0, 0), LevelBests.Read(settings, 2));
        // Still one warning after two reads, because the first removed the bad value.
        Assert.Single(world.LogSink.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_better_result_replaces_the_best_and_a_worse_one_leaves_it()
    {
        var settings = world.Host.Runtime.Settings;
        // Stars are compared before points: 500 points with one star lose to 100 with two, and 10
        // points with three stars beat 120 with two. An equal result is not an improvement, so
        // Offer returns false.
        Assert.True(LevelBests.Offer(settings, 1, 2, 100));
        Assert.False(LevelBests.Offer(settings, 1, 1, 500));
        Assert.False(LevelBests.Offer(settings, 1, 2, 100));
        Assert.True(LevelBests.Offer(settings, 1, 2, 120));
        Assert.True(LevelBests.Offer(settings, 1, 3, 10));
        Assert.Equal((3, 10), LevelBests.Read(settings, 1));
    }

    private TextLabel AddToWinPanel(string name)
    {
        var label = new SceneObject(name, new RectTransform()).AddComponent<TextLabel>();
        label.Transform.SetParent(world.WinPanel.Transform, keepWorldPose: false);
        return label;
    }

    /// <summary>Flies the level, catches every passenger, lets them go, lands <paramref name="onTarget"/> of them on a target and wins.</summary>
    private void FlyAndWin(int onTarget)
    {
        var aircraft = world.Aircraft;
        aircraft.StartTakeOff();
        // Passengers are caught in the PickUp state, so a takeoff that does not get there within
        // the limit fails here and not in a later assertion.
        Assert.True(world.Host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600));
        aircraft.SetMouseDown(true);
        foreach (var p in world.Passengers) aircraft.OnHitHuman(p, out _);
        aircraft.SetMouseDown(false);
        world.Step();
        for (var i = 0; i < onTarget; i++)
        {
            // The score is raised by hand for each landing, which is where the +50 on the panel
            // comes from.
            ScoreManager.Instance.AddScore(50);
            world.LandOnTarget(world.Passengers[i], 50);
        }
        aircraft.EndLevel();
        world.Step();
    }

    /// <summary>
    /// Call this before FlyAndWin: it sets the flight values with which the takeoff has to reach
    /// PickUp within the limit there.
    /// </summary>
    private void StartQuickly()
    {
        world.Step();
        var aircraft = world.Aircraft;
        aircraft.pitchLimits = new System.Numerics.Vector2(-20, 20);
        aircraft.moveLerpSpeed = 0.5f;
        aircraft.takeOffLandPitchSpeed = 1f;
    }

    [Fact]
    public void The_Win_panel_shows_the_stars_the_landed_and_the_points_and_says_when_that_is_a_new_best()
    {
        var label = AddToWinPanel("Result");
        var title = AddToWinPanel("Title");
        // WinSummary writes its line to the label on its own object; the title is a separate label
        // and has to be assigned.
        label.SceneObject.AddComponent<WinSummary>().titleLabel = title;
        StartQuickly();

        string Fly(int onTarget)
        {
            FlyAndWin(onTarget);
            return $"{title.Text} | {label.Text}";
        }

        // One of two landed is 50%, so two filled stars and an empty one.
        Assert.Equal("GREAT DROP! | \u2605\u2605\u2606  1/2 landed  +50  NEW BEST", Fly(1));
        world.LandOnTarget(world.Passengers[1], 50); // the second comes down after the win
        ScoreManager.Instance.AddScore(50);
        // The panel is checked after a step, which lets it take in the late landing and the new
        // score.
        world.Step();
        Assert.Equal("\u2605\u2605\u2605  2/2 landed  +100  NEW BEST", label.Text);
        Assert.Equal("PERFECT DROP!", title.Text);
        // The late landing also raises the stored best, from two stars and 50 points to three and
        // 100.
        Assert.Equal((3, 100), LevelBests.Read(world.Host.Runtime.Settings, 1));

        world.Levels.ResetLevel();
        world.Step(40);
        Assert.Equal("GREAT DROP! | \u2605\u2605\u2606  1/2 landed  +50", Fly(1)); // worse than the best: no claim
    }

    /// <summary>
    /// With the stars on a row of their own and a badge for a new best, the line keeps only the
    /// landed and the points; an earned star differs from an empty one by its shape, not its colour alone.
    /// </summary>
    [Fact]
    public void Stars_on_their_own_row_and_a_new_best_badge_take_those_parts_out_of_the_line()
    {
        var line = AddToWinPanel("Result");
        var stars = new[] { AddToWinPanel("Star 1"), AddToWinPanel("Star 2"), AddToWinPanel("Star 3") };
        var badge = AddToWinPanel("New Best").SceneObject;
        var summary = line.SceneObject.AddComponent<WinSummary>();
        summary.starLabels = stars.ToList();
        summary.newBestBadge = badge;
        StartQuickly();

        string Row() => string.Concat(stars.Select(s => s.Text));

        FlyAndWin(1);
        Assert.Equal("1/2 landed  +50", line.Text);
        Assert.Equal("\u2605\u2605\u2606", Row());
        // Index 1 is the last star earned and index 2 the first one missed, so these two checks
        // sit on either side of the boundary.
        Assert.Equal(summary.earnedStarColor, stars[1].Color);
        Assert.Equal(summary.emptyStarColor, stars[2].Color);
        Assert.True(badge.ActiveSelf);

        world.LandOnTarget(world.Passengers[1], 50);
        world.Step();
        Assert.Equal("\u2605\u2605\u2605", Row());
        Assert.Equal(summary.earnedStarColor, stars[2].Color);

        world.Levels.ResetLevel();
        world.Step(40);
        FlyAndWin(1); // worse than the best just set
        Assert.Equal("1/2 landed  +50", line.Text);
        Assert.Equal("\u2605\u2605\u2606", Row());
        // The first win had switched the badge on, so a worse result has to switch it off again.
        Assert.False(badge.ActiveSelf);
    }
}
