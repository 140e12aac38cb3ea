/*
 * Flies an aircraft through take-off, catches, drops, landings and crashes, and checks what the
 * level state records and announces. The constructor turns four of its events into strings in one
 * list, so a test can compare their order as well as their final values. Tests act through the
 * aircraft, or on the level state itself where a passenger's fate has to be exact, then step the
 * world where a result comes in a later frame. Outcomes are checked against the win and lose
 * panels and the reports of completed and failed levels too.
 */
using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Services;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Tests.Aircraft;

/// <summary>The level state as the aircraft reports to it: its phases, its counts and its one end.</summary>
public sealed class LevelStateTests : FlyingAircraft
{
    private readonly LevelState level;
    private readonly List<string> heard = new();

    /// <summary>
    /// Subscribes before any take-off, so the list starts with the first change after Waiting,
    /// which is TakingOff.
    /// </summary>
    public LevelStateTests()
    {
        level = LevelState.Of(world.Host.Runtime);
        level.PhaseChanged += p => heard.Add(p.ToString());
        level.PassengersChanged += e => heard.Add($"aboard {e.Aboard}/{e.Capacity}");
        level.PointsScored += e => heard.Add($"+{e.Points} = {e.Total}");
        level.LevelEnded += e => heard.Add($"ended {e.Outcome} {e.Cause}");
    }

    /// <summary>
    /// Two passengers share an aircraft with three places, so the count climbs to 1/3 and 2/3, then
    /// falls to 0/3 in a single event when both are let go together.
    /// </summary>
    [Fact]
    public void A_flight_goes_waiting_taking_off_flying_dropping_and_ends_won_once_with_every_count_on_the_way()
    {
        Assert.Equal(LevelPhase.Waiting, level.Phase);
        TakeOff();
        aircraft.SetMouseDown(true);
        foreach (var p in world.Passengers) aircraft.OnHitHuman(p, out _);
        ScoreManager.Instance.AddScore(20);
        aircraft.SetMouseDown(false);
        // Lifting the finger is not yet the drop: the passengers leave the aircraft in this step.
        world.Step();
        // Someone has to be down on a target before EndLevel for it to decide the win at once;
        // with both still falling it would wait for them.
        world.LandOnTarget(world.Passengers[0], 20);
        aircraft.EndLevel();
        aircraft.EndLevel(); // the descent calls it every frame it stays low
        aircraft.Crash(); // a wreck after the win changes nothing of the level

        // The empty count comes before Dropping, and the phase Ended before the event that carries
        // the outcome. One end in the list, after two calls to EndLevel and a crash, shows that
        // the first verdict stands.
        Assert.Equal(new[]
        {
            "TakingOff", "Flying", "aboard 1/3", "aboard 2/3", "+20 = 20", "aboard 0/3", "Dropping", "Ended", "ended Won Unknown",
        }, heard);
        Assert.Equal(LevelOutcome.Won, level.Outcome);
        // The peak is kept: it stays at 2 although the count has gone back to 0.
        Assert.Equal(2, level.MostAboard);
        Assert.Equal(20, level.Points);
        Assert.True(world.WinPanel.ActiveSelf);
        Assert.False(world.LosePanel.ActiveSelf);
        Assert.Equal(1, Reports("Level Completed"));
        Assert.Equal(0, Reports("Level Failed"));
    }

    /// <summary>
    /// Each row crashes in a different way and names the cause to be recorded. A bare call to Crash
    /// carries no cause and gives Unknown, which a won level has as well, so Outcome is what tells
    /// those two apart.
    /// </summary>
    [Theory]
    [InlineData("water", CrashCause.Water)]
    [InlineData("scenery", CrashCause.Scenery)]
    [InlineData("too low", CrashCause.TooLow)]
    [InlineData("landing", CrashCause.Landing)]
    [InlineData("scene binding", CrashCause.Unknown)]
    public void A_crash_ends_the_level_lost_with_its_cause_and_a_later_win_or_crash_keeps_it(string how, CrashCause cause)
    {
        TakeOff();
        aircraft.crashFireParticle = new SceneObject("Fire Template").AddComponent<ParticleEffect>();
        // The 10 degrees set below lie outside both ranges of -1 to 1, so meeting the water and
        // starting to land are crashes here and not a gentle touchdown.
        aircraft.crashLimits = new System.Numerics.Vector2(-1, 1);
        aircraft.landingLimits = new System.Numerics.Vector2(-1, 1);
        aircraft.planeRotation = new System.Numerics.Vector3(10, 0, 0);
        switch (how)
        {
            case "water": aircraft.OnEnterWater(); break;
            case "scenery": aircraft.OnEnterEnvironment(); break;
            case "too low": aircraft.CheckLowAltitudeCrash(new System.Numerics.Vector3(0, -5, 0)); break;
            case "landing": aircraft.StartLanding(); break;
            default: aircraft.Crash(); break;
        }
        // Neither call may touch the verdict: after a scenery crash, for example, the water must
        // leave the cause at Scenery.
        aircraft.EndLevel();
        aircraft.OnEnterWater();

        Assert.Equal(LevelOutcome.Lost, level.Outcome);
        Assert.Equal(cause, level.Cause);
        // Assert.Single fails on a second end as well as on a missing one, so this line checks the
        // number of ends along with the text.
        Assert.Equal($"ended Lost {cause}", Assert.Single(heard, h => h.StartsWith("ended", StringComparison.Ordinal)));
        Assert.True(world.LosePanel.ActiveSelf);
        Assert.False(world.WinPanel.ActiveSelf);
        Assert.Equal(1, Reports("Level Failed"));
        Assert.Equal(0, Reports("Level Completed"));
    }

    /// <summary>
    /// Loses a level, resets it and wins the replay in the same runtime, to show that an ended
    /// level does not block the verdict of the next.
    /// </summary>
    [Fact]
    public void The_next_level_starts_afresh_and_can_end_again()
    {
        TakeOff();
        aircraft.Crash();
        world.Levels.ResetLevel();
        world.Step(40);
        Assert.Equal(LevelPhase.Waiting, level.Phase);
        Assert.Equal(LevelOutcome.None, level.Outcome);
        // The reset clears phase and outcome but not this counter: the lost attempt was 1, this
        // one is 2.
        Assert.Equal(2, level.Started);
        Assert.True(world.GameplayPanel.ActiveSelf);
        Assert.Equal("0/3", world.CapacityText.Text);

        TakeOff();
        // Nobody was caught on this flight. One landing on a target is enough for EndLevel to
        // decide the win inside the call, without a further step.
        world.LandOnTarget();
        aircraft.EndLevel();
        Assert.Equal(LevelOutcome.Won, level.Outcome);
        Assert.Equal(new[] { ("Level Started", 1), ("Level Failed", 1), ("Level Started", 1), ("Level Completed", 1) }, world.LevelEvents());
    }

    /// <summary>Flies, catches both passengers and lets them go; they fall towards the sea of a level without targets.</summary>
    private void DropBoth()
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        foreach (var p in world.Passengers) aircraft.OnHitHuman(p, out _);
        aircraft.SetMouseDown(false);
        world.Step();
        // The tests that use this helper rely on it: with nobody in the air, EndLevel would decide
        // at once and there would be no wait to test.
        Assert.Equal(2, level.Airborne);
    }

    /// <summary>
    /// With no passenger in the air there is nothing to wait for, so the loss is already there when
    /// EndLevel returns, without a step in between.
    /// </summary>
    [Fact]
    public void A_flight_that_lets_no_one_go_ends_lost_at_once_with_no_one_on_a_target()
    {
        TakeOff();
        aircraft.EndLevel();
        Assert.Equal(LevelOutcome.Lost, level.Outcome);
        Assert.Equal(CrashCause.NoneOnTarget, level.Cause);
        Assert.True(world.LosePanel.ActiveSelf);
        Assert.Equal(1, Reports("Level Failed"));
        Assert.Equal(0, Reports("Level Completed"));
        Assert.Equal(0, world.Haptics.Count(HapticKind.Medium)); // no celebration
    }

    /// <summary>
    /// The first row wins while the second passenger is still falling; the other two lose only when
    /// nobody is left in the air.
    /// </summary>
    [Theory]
    [InlineData("one on a target", LevelOutcome.Won)]
    [InlineData("both in the sea", LevelOutcome.Lost)]
    [InlineData("one on a runway, one in the sea", LevelOutcome.Lost)]
    public void After_the_flight_the_level_waits_for_the_passengers_let_go_and_is_won_by_the_first_on_a_target(string how, LevelOutcome outcome)
    {
        DropBoth();
        aircraft.EndLevel();
        world.Step(10);
        Assert.False(level.HasEnded); // both still in the air
        var (first, second) = (world.Passengers[0], world.Passengers[1]);
        switch (how)
        {
            case "one on a target":
                world.LandOnTarget(first);
                break;
            case "both in the sea":
                // Called on the level state directly, to fix the moment each passenger is lost.
                // The first call leaves one in the air and the verdict open, the second leaves
                // none.
                level.Sink(first);
                Assert.False(level.HasEnded, "one is still in the air");
                level.Sink(second);
                break;
            default:
                // Coming down off target takes a passenger out of the air just as the sea does,
                // but does not win.
                level.Land(first, onTarget: false, 0);
                level.Sink(second);
                break;
        }
        // Taken after the landings, so that the check below allows the verdict exactly one step:
        // from frame 50 it has to be there at 51.
        var frame = world.Host.Frame;
        world.Step();
        Assert.Equal(outcome, level.Outcome);
        Assert.Equal(frame + 1, world.Host.Frame); // decided in the frame after the last landing that counted
        Assert.Equal(outcome == LevelOutcome.Won ? CrashCause.Unknown : CrashCause.NoneOnTarget, level.Cause);
        Assert.Equal(outcome == LevelOutcome.Won, world.WinPanel.ActiveSelf);
        Assert.Equal(1, Reports(outcome == LevelOutcome.Won ? "Level Completed" : "Level Failed"));
    }

    [Fact]
    public void Passengers_that_never_come_down_are_waited_for_a_few_seconds_then_the_level_is_lost()
    {
        DropBoth();
        // The wait runs from EndLevel, so the limit is set before it: 1.9 seconds are still inside
        // the 2, and another 0.2 make 2.1, which is past it.
        aircraft.resultWaitSeconds = 2f;
        aircraft.EndLevel();
        world.Host.RunFor(1.9f);
        Assert.False(level.HasEnded);
        world.Host.RunFor(0.2f);
        Assert.Equal(LevelOutcome.Lost, level.Outcome);
        Assert.Equal(CrashCause.NoneOnTarget, level.Cause);
    }

    [Fact]
    public void A_crash_while_the_level_waits_on_its_passengers_loses_it_as_a_crash()
    {
        DropBoth();
        aircraft.EndLevel();
        // The verdict is still open, so the crash can decide it. TooLow instead of NoneOnTarget
        // shows that it did, and the landing that follows can no longer turn the loss into a win.
        aircraft.CheckLowAltitudeCrash(new System.Numerics.Vector3(0, -5, 0));
        world.LandOnTarget(world.Passengers[0]);
        world.Step();
        Assert.Equal(LevelOutcome.Lost, level.Outcome);
        Assert.Equal(CrashCause.TooLow, level.Cause);
    }
}
