/*
 * Checks LevelManager: which record it plays, how it replaces a level, and when it saves the
 * index. A GameWorld is built with a stored index or a changed record, and the first step then
 * starts the level. Replacement is driven by counting steps: 30 make the half second between a
 * request and the new level, so tests step 31 to be past it. Outcomes are read from the manager,
 * the saved setting, the scene and the analytics events.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Tests.Flow;

public sealed class LevelManagerTests
{
    [Fact]
    public void First_start_plays_the_first_record_at_the_origin_and_reports_level_one()
    {
        using var world = new GameWorld();
        world.Body.Position = new Vector3(7, 7, 7); // moved after the aircraft's start-up and before the first level
        world.Step();

        Assert.Equal(0, world.Levels.currentLevelIndex);
        Assert.Same(world.LevelList.levels[0], world.Levels.currentLevel);
        var instance = world.LevelInstance!;
        Assert.True(instance.IsAlive());
        Assert.Equal("Level 1", instance.Name);
        // The template was placed at (50, 50, 50) and turned by 90 degrees, so these two checks
        // prove that its own placement is dropped.
        Assert.Equal(Vector3.Zero, instance.Transform.Position);
        Assert.Equal(Quaternion.Identity, instance.Transform.Rotation);
        Assert.Equal(new Vector3(0, 3, 0), world.Body.Position); // the take-off spot was taken at start-up
        Assert.Equal(new[] { ("Level Started", 1) }, world.LevelEvents());
    }

    /// <summary>
    /// The list has three records: 7 modulo 3 is 1, so the second record is played, while the event
    /// carries 7 + 1 = 8. The stored index itself is not reduced.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 4)]
    [InlineData(7, 1, 8)]
    [InlineData(5, 2, 6)]
    public void The_saved_index_picks_the_record_modulo_the_list_and_is_reported_plus_one(int stored, int record, int reported)
    {
        using var world = new GameWorld(levels: 3, storedLevel: stored);
        world.Step();
        Assert.Equal(stored, world.Levels.currentLevelIndex);
        Assert.Same(world.LevelList.levels[record], world.Levels.currentLevel);
        Assert.Equal($"Level {record + 1}", world.LevelInstance!.Name);
        Assert.Equal(reported, world.LevelEvents().Single().Level);
    }

    [Fact]
    public void A_negative_saved_index_is_reported_and_play_starts_from_the_first_level()
    {
        using var world = new GameWorld(levels: 3, storedLevel: -4);
        world.Step();
        Assert.Contains(world.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'_Level' is -4"));
        Assert.Same(world.LevelList.levels[0], world.Levels.currentLevel);
        // The default of -1 tells a stored 0 from a missing key: the bad value has been
        // overwritten, not just ignored.
        Assert.Equal(0, world.Host.Runtime.Settings.GetInt(LevelManager.LevelKey, -1));
        Assert.Equal(1, world.LevelEvents().Single().Level);
    }

    [Fact]
    public void Passengers_take_their_looks_from_the_new_record()
    {
        using var world = new GameWorld(storedLevel: 1);
        world.Step();
        var looks = world.LevelList.levels[1].humanMaterials;
        // Record 1 has its own two materials, so a look taken from another record, or the
        // template's default, fails.
        Assert.All(world.Passengers, p => Assert.Contains(p.skinnedMeshRenderer.Materials[0], looks));
    }

    [Fact]
    public void Next_level_covers_waits_half_a_second_then_replaces_the_level_and_saves_the_index()
    {
        using var world = new GameWorld(levels: 3);
        world.Step();
        var oldInstance = world.LevelInstance!;
        // Taken before the request, because the property would find the new level's passengers
        // after the change.
        var oldPassengers = world.Passengers;

        world.Levels.GetNextLevel();
        world.Step(15);
        Assert.Equal(1f, world.Fade.Color.A, 3); // covered within 0.25 s
        world.Step(14);
        Assert.True(oldInstance.IsAlive()); // 29 frames: still waiting
        // The 30th step completes the half second. The old level must be gone and the new one in
        // place within this same step.
        world.Step();

        Assert.False(oldInstance.IsAlive());
        Assert.All(oldPassengers, p => Assert.False(p.IsAlive()));
        Assert.Equal(1, world.Levels.currentLevelIndex);
        Assert.Equal(1, world.Host.Runtime.Settings.GetInt(LevelManager.LevelKey));
        Assert.Equal("Level 2", world.LevelInstance!.Name);
        // Record 1 was built with a capacity of 3 + 1, so the aircraft has taken its capacity from
        // the new record.
        Assert.Equal(4, world.Aircraft.capacity);
        world.Step(15);
        Assert.Equal(0f, world.Fade.Color.A, 3); // uncovered again
        Assert.Equal(new[] { ("Level Started", 1), ("Level Started", 2) }, world.LevelEvents());
    }

    [Fact]
    public void Replay_deploys_a_fresh_copy_of_the_same_record_and_keeps_the_index()
    {
        // Index 4 is beyond the list of three and plays record 4 modulo 3 = 1. A replay has to
        // keep the 4, not the reduced 1.
        using var world = new GameWorld(storedLevel: 4);
        world.Step();
        var oldInstance = world.LevelInstance!;
        var oldPassengers = world.Passengers;

        world.Levels.ResetLevel();
        world.Step(31);

        Assert.False(oldInstance.IsAlive());
        Assert.Equal(4, world.Levels.currentLevelIndex);
        Assert.Equal(4, world.Host.Runtime.Settings.GetInt(LevelManager.LevelKey));
        Assert.Equal(oldInstance.Name, world.LevelInstance!.Name);
        // The names match because both copies come from one template; the instances must still
        // differ, or nothing was deployed anew.
        Assert.NotSame(oldInstance, world.LevelInstance);
        Assert.Equal(2, world.Passengers.Count);
        Assert.DoesNotContain(world.Passengers, oldPassengers.Contains);
        // A replay counts as another start and is reported with the same number, 4 + 1.
        Assert.Equal(new[] { ("Level Started", 5), ("Level Started", 5) }, world.LevelEvents());
    }

    [Theory]
    [InlineData(7, 0, 7)] // an earlier level: winning it leads to index 1, below the 7 reached
    [InlineData(2, 4, 5)] // a later level: winning it leads to 5, as a win there always does
    [InlineData(3, 3, 4)] // the saved level itself: the ordinary road
    public void A_level_played_out_of_turn_never_lowers_the_saved_index_and_its_win_raises_it_only_as_far_as_it_leads(int stored, int start, int afterWin)
    {
        using var world = new GameWorld(levels: 3, storedLevel: stored);
        // Set after the scene has loaded but before the first step, which is when the level is
        // chosen.
        world.Levels.startLevelIndex = start;
        world.Step();
        Assert.Equal(start, world.Levels.currentLevelIndex);
        Assert.Same(world.LevelList.levels[start % 3], world.Levels.currentLevel);
        // Starting out of turn does not write the setting; a win may do that later.
        Assert.Equal(stored, world.Host.Runtime.Settings.GetInt(LevelManager.LevelKey));

        world.Levels.GetNextLevel();
        world.Step(31);
        Assert.Equal(start + 1, world.Levels.currentLevelIndex);
        Assert.Same(world.LevelList.levels[(start + 1) % 3], world.Levels.currentLevel);
        // The saved value is the larger of the stored index and start + 1: 7 against 1 stays 7, 2
        // against 5 becomes 5, and 3 against 4 becomes 4.
        Assert.Equal(afterWin, world.Host.Runtime.Settings.GetInt(LevelManager.LevelKey));
    }

    [Fact]
    public void Two_next_level_requests_within_the_wait_advance_twice()
    {
        using var world = new GameWorld(levels: 3);
        world.Step();
        world.Levels.GetNextLevel();
        // The second request falls into the first one's wait. The first is due at step 30 and the
        // second at step 40, so the 50 steps in all cover both.
        world.Step(10);
        world.Levels.GetNextLevel();
        world.Step(40);
        Assert.Equal(2, world.Levels.currentLevelIndex);
        Assert.Equal("Level 3", world.LevelInstance!.Name);
        // Level 2 is started and reported on the way, so the second request neither replaces nor
        // merges with the first.
        Assert.Equal(new[] { 1, 2, 3 }, world.LevelEvents().Select(e => e.Level));
    }

    [Fact]
    public void Seated_and_thrown_passengers_go_with_the_level()
    {
        using var world = new GameWorld();
        world.Step();
        var seated = world.Passengers[0];
        // Neither passenger is under the level instance any more: one hangs from the aircraft, the
        // other has no parent. Destroying the instance alone would leave both in the scene.
        seated.Transform.SetParent(world.Body, keepWorldPose: true);
        var thrown = world.Passengers[1];
        thrown.Transform.SetParent(null, keepWorldPose: true);

        world.Levels.ResetLevel();
        world.Step(31);
        Assert.False(seated.IsAlive());
        Assert.False(thrown.IsAlive());
    }

    [Fact]
    public void A_record_without_template_aborts_the_level_creation_with_a_clear_error()
    {
        using var world = new GameWorld(levels: 1);
        // Removed before the first step, so the level creation there is what meets the missing
        // template.
        world.LevelList.levels[0].levelTemplate = null!;
        world.Step();
        Assert.Contains(world.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("level template has not been assigned"));
        Assert.Equal(1f, world.Fade.Color.A); // the screen stays covered: the level was not prepared
        // No start is reported for a level that could not be created.
        Assert.Empty(world.LevelEvents());
    }

    [Fact]
    public void An_empty_level_list_is_reported_and_no_cycle_starts()
    {
        using var world = new GameWorld(levels: 0);
        // A second step gives a wrongly started cycle the chance to show itself before the current
        // level is checked.
        world.Step(2);
        Assert.Contains(world.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'levels/test-list' holds no levels"));
        Assert.Null(world.Levels.currentLevel);
    }
}
