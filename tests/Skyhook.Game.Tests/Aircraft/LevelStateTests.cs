using Skyhook.Engine;
using Skyhook.Game.Game.Aircraft;
using Skyhook.Game.Game.Flow;

namespace Skyhook.Game.Tests.Aircraft;

/// <summary>The level state as the aircraft reports to it: its phases, its counts and its one end.</summary>
public sealed class LevelStateTests : FlyingAircraft
{
    private readonly LevelState level;
    private readonly List<string> heard = new();

    public LevelStateTests()
    {
        level = LevelState.Of(world.Host.Runtime);
        level.PhaseChanged += p => heard.Add(p.ToString());
        level.PassengersChanged += e => heard.Add($"aboard {e.Aboard}/{e.Capacity}");
        level.PointsScored += e => heard.Add($"+{e.Points} = {e.Total}");
        level.LevelEnded += e => heard.Add($"ended {e.Outcome} {e.Cause}");
    }

    [Fact]
    public void A_flight_goes_waiting_taking_off_flying_dropping_and_ends_won_once_with_every_count_on_the_way()
    {
        Assert.Equal(LevelPhase.Waiting, level.Phase);
        TakeOff();
        aircraft.SetMouseDown(true);
        foreach (var p in world.Passengers) aircraft.OnHitHuman(p, out _);
        ScoreManager.Instance.AddScore(20);
        aircraft.SetMouseDown(false);
        world.Step();
        aircraft.EndLevel();
        aircraft.EndLevel(); // the descent calls it every frame it stays low
        aircraft.Crash(); // a wreck after the win changes nothing of the level

        Assert.Equal(new[]
        {
            "TakingOff", "Flying", "aboard 1/3", "aboard 2/3", "+20 = 20", "aboard 0/3", "Dropping", "Ended", "ended Won Unknown",
        }, heard);
        Assert.Equal(LevelOutcome.Won, level.Outcome);
        Assert.Equal(2, level.MostAboard);
        Assert.Equal(20, level.Points);
        Assert.True(world.WinPanel.ActiveSelf);
        Assert.False(world.LosePanel.ActiveSelf);
        Assert.Equal(1, Reports("Level Completed"));
        Assert.Equal(0, Reports("Level Failed"));
    }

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
        aircraft.EndLevel();
        aircraft.OnEnterWater();

        Assert.Equal(LevelOutcome.Lost, level.Outcome);
        Assert.Equal(cause, level.Cause);
        Assert.Equal($"ended Lost {cause}", Assert.Single(heard, h => h.StartsWith("ended", StringComparison.Ordinal)));
        Assert.True(world.LosePanel.ActiveSelf);
        Assert.False(world.WinPanel.ActiveSelf);
        Assert.Equal(1, Reports("Level Failed"));
        Assert.Equal(0, Reports("Level Completed"));
    }

    [Fact]
    public void The_next_level_starts_afresh_and_can_end_again()
    {
        TakeOff();
        aircraft.Crash();
        world.Levels.ResetLevel();
        world.Step(40);
        Assert.Equal(LevelPhase.Waiting, level.Phase);
        Assert.Equal(LevelOutcome.None, level.Outcome);
        Assert.Equal(2, level.Started);
        Assert.True(world.GameplayPanel.ActiveSelf);
        Assert.Equal("0/3", world.CapacityText.Text);

        TakeOff();
        aircraft.EndLevel();
        Assert.Equal(LevelOutcome.Won, level.Outcome);
        Assert.Equal(new[] { ("Level Started", 1), ("Level Failed", 1), ("Level Started", 1), ("Level Completed", 1) }, world.LevelEvents());
    }
}
