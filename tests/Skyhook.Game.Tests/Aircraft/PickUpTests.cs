/*
 * Checks when a passenger is taken aboard, which seat the passenger gets and how passengers leave
 * again. Build makes an aircraft that is ready to catch, with the finger down, and has to run
 * first in a test because the world and the aircraft are null until then. Capacity and seats are
 * separate limits, and either can run out first. The private seat index shows whether an attempt
 * used up a seat, which the count aboard does not reveal.
 */
using System.Numerics;

namespace Skyhook.Game.Tests.Aircraft;

using Flow;

public sealed class PickUpTests : IDisposable
{
    private GameWorld world = null!;
    private AircraftController aircraft = null!;

    public void Dispose() => world.Dispose();

    private void Build(int seats, int capacity, int passengers = 6)
    {
        world = new GameWorld(levels: 1, passengersPerLevel: passengers, seats: seats);
        world.Step();
        aircraft = world.Aircraft;
        aircraft.PrepareForLevel(capacity);
        aircraft.actionState = ActionState.PickUp;
        aircraft.SetMouseDown(true);
    }

    /// <summary>
    /// Starts at -1 and moves on with each attempt that passes the capacity check, even when no
    /// seat is left, so it can run past the last seat: five attempts at three seats leave it at 4.
    /// </summary>
    private int ParentIndex => GameWorld.GetPrivate<int>(aircraft, "parentIndex");

    [Theory]
    [InlineData(5, 5, 6, 5, 4)] // the sixth is refused by the capacity: no seat is used up
    [InlineData(5, 3, 5, 3, 4)] // out of seats below the capacity: each refusal still advances the seat index
    [InlineData(0, 5, 3, 0, -1)] // a level without capacity boards nobody and uses no seat
    public void Passengers_are_taken_while_both_capacity_and_seats_remain(int capacity, int seats, int attempts, int taken, int parentIndex)
    {
        Build(seats, capacity);
        var passengers = world.Passengers.Take(attempts).ToList();
        // ToList makes the catches happen here, once and in order; a lazy query would repeat them
        // whenever it was read.
        var accepted = passengers.Select(p => { aircraft.OnHitHuman(p, out var hide); return hide; }).ToList();
        // With 5 attempts and 3 taken this expects true, true, true, false, false: once a
        // passenger is refused, so are those after.
        Assert.Equal(Enumerable.Range(0, attempts).Select(i => i < taken), accepted);
        Assert.Equal(taken, aircraft.currentHumanCount);
        Assert.Equal($"{taken}/{capacity}", world.CapacityText.Text);
        Assert.Equal(parentIndex, ParentIndex);
        for (var i = 0; i < taken; i++) Assert.Same(aircraft.humanParents[i], passengers[i].Transform.Parent);
    }

    [Theory]
    [InlineData(false)] // finger up
    [InlineData(true)]  // inside a release point with a passenger aboard
    public void A_passenger_is_refused_without_using_up_a_seat(bool inReleasePoint)
    {
        // Six seats and a capacity of five leave room in both, so the refusal can come only from
        // the finger or the release point.
        Build(seats: 6, capacity: 5);
        var passengers = world.Passengers;
        if (inReleasePoint)
        {
            // A release point has an effect only with someone aboard, so one passenger is caught
            // first. That is why the index ends at 0 in this case and at -1 in the other.
            aircraft.OnHitHuman(passengers[0], out _);
            aircraft.OnEnterReleasePoint();
        }
        else
        {
            aircraft.SetMouseDown(false);
        }
        var standingOn = passengers[1].Transform.Parent;
        aircraft.OnHitHuman(passengers[1], out var hide);
        Assert.False(hide);
        Assert.Same(standingOn, passengers[1].Transform.Parent);
        Assert.Equal(inReleasePoint ? 0 : -1, ParentIndex);
    }

    [Fact]
    public void Knocking_passengers_off_takes_the_earliest_never_all_and_frees_no_seat()
    {
        Build(seats: 6, capacity: 6);
        var passengers = world.Passengers;
        foreach (var p in passengers.Take(5)) aircraft.OnHitHuman(p, out _);
        var aboard = aircraft.humans.ToList();
        var lost = new HashSet<int>();
        // Sixty trials give the draw room to show each possible loss from 0 to 4. The earliest
        // leave first: if two fall, the last three stay in their order and the text reads 3/6. The
        // list and the count are restored by hand, the seat index is not.
        for (var trial = 0; trial < 60; trial++)
        {
            aircraft.humans.Clear();
            aircraft.humans.AddRange(aboard);
            aircraft.currentHumanCount = 5;
            aircraft.OnMagnetEnterEnvironment();
            var k = 5 - aircraft.humans.Count;
            lost.Add(k);
            Assert.Equal(aboard.Skip(k), aircraft.humans);
            Assert.Equal(5 - k, aircraft.currentHumanCount);
            Assert.Equal($"{5 - k}/6", world.CapacityText.Text);
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, lost.Order());

        aircraft.humans.RemoveRange(0, aircraft.humans.Count - 1);
        aircraft.currentHumanCount = 1;
        aircraft.OnMagnetEnterEnvironment(); // one aboard: never knocked off
        Assert.Single(aircraft.humans);
        Assert.Equal(1, aircraft.currentHumanCount);

        aircraft.OnHitHuman(passengers[5], out var taken);
        Assert.True(taken);
        // Five catches left the seat index at 4 and the knocks did not take it back, so this
        // passenger gets index 5.
        Assert.Same(aircraft.humanParents[5], passengers[5].Transform.Parent); // the sixth seat, not a freed one
    }

    [Fact]
    public void With_nobody_aboard_the_magnet_brushing_scenery_changes_nothing()
    {
        Build(seats: 6, capacity: 5);
        var text = world.CapacityText.Text;
        aircraft.OnMagnetEnterEnvironment();
        Assert.Equal(0, aircraft.currentHumanCount);
        Assert.Equal(text, world.CapacityText.Text);
    }

    [Fact]
    public void Letting_go_with_nobody_aboard_does_not_use_up_the_level_s_drop()
    {
        Build(seats: 6, capacity: 5);
        aircraft.pitchLimits = new Vector2(-20, 20);
        aircraft.moveLerpSpeed = 0.5f;
        aircraft.takeOffLandPitchSpeed = 1f;
        // A real take-off, since the test depends on what the flight step does with a lifted
        // finger. RunUntil gives false if PickUp is not reached within its limit.
        aircraft.StartTakeOff();
        Assert.True(world.Host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600));

        aircraft.SetMouseDown(false);
        world.Step(3);
        Assert.Equal(ActionState.PickUp, aircraft.actionState); // set back within each step
        Assert.Equal("0/5", world.CapacityText.Text);

        // A catch and a release must now work in full; had the empty release counted as the
        // level's drop, this passenger would stay seated.
        aircraft.SetMouseDown(true);
        var passenger = world.Passengers[0];
        aircraft.OnHitHuman(passenger, out var taken);
        Assert.True(taken);
        aircraft.SetMouseDown(false);
        world.Step();
        Assert.Equal("ParachuteHidden", passenger.animator.CurrentState); // jumped: falling clear, canopy still packed
        Assert.Null(passenger.Transform.Parent);
        Assert.Equal(0, aircraft.currentHumanCount);
    }
}
