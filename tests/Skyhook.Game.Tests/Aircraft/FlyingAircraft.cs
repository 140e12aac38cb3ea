using System.Numerics;

namespace Skyhook.Game.Tests.Aircraft;

using Flow;

/// <summary>
/// One level's world with the aircraft prepared and tuned to answer quickly (steep pitch limits,
/// fast smoothing and nose-up), so a test reaches the state it is about in a few frames.
/// </summary>
public abstract class FlyingAircraft : IDisposable
{
    protected readonly GameWorld world = new(levels: 1);
    protected readonly AircraftController aircraft;

    protected FlyingAircraft()
    {
        world.Step();
        aircraft = world.Aircraft;
        aircraft.pitchLimits = new Vector2(-20, 20);
        aircraft.moveLerpSpeed = 0.5f;
        aircraft.takeOffLandPitchSpeed = 1f;
    }

    public void Dispose() => world.Dispose();

    protected void TakeOff()
    {
        aircraft.StartTakeOff();
        Assert.True(world.Host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600), "the take-off never completed");
    }

    /// <summary>How many times the level report of this name was sent.</summary>
    protected int Reports(string name) => world.LevelEvents().Count(e => e.Event == name);
}
