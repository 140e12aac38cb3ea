/*
 * Puts an aircraft with six seats through catches, a refusal and knocks against scenery, and
 * compares the sound cues that start with what happened to the passengers. The constructor readies
 * the aircraft and listens to the runtime's audio; During then gives an action its own frame and
 * returns the cues it caused.
 */
using Skyhook.Game.Services;

namespace Skyhook.Game.Tests.Aircraft;

using Flow;

/// <summary>The sounds of taking and losing passengers: one cue for each event, none for what did not happen.</summary>
public sealed class PassengerSoundTests : IDisposable
{
    private readonly GameWorld world = new(levels: 1, passengersPerLevel: 6, seats: 6);
    private readonly AircraftController aircraft;
    private readonly List<string> cues = new();

    public PassengerSoundTests()
    {
        world.Step();
        aircraft = world.Aircraft;
        aircraft.PrepareForLevel(6);
        aircraft.actionState = ActionState.PickUp;
        aircraft.SetMouseDown(true);
        // Subscribed last, so that cues from the set-up do not reach the list.
        world.Host.Runtime.Audio.SoundStarted += (cue, _) => cues.Add(cue);
    }

    public void Dispose() => world.Dispose();

    /// <summary>Cues of this frame: a repeat inside a frame plays once, so each case gets a frame of its own.</summary>
    private List<string> During(Action act)
    {
        world.Step();
        cues.Clear();
        act();
        // A copy, because the next call clears the shared list.
        return cues.ToList();
    }

    [Fact]
    public void A_catch_pops_a_refusal_is_silent_and_a_knock_off_thuds_only_when_someone_falls()
    {
        var passengers = world.Passengers;
        Assert.Equal(new[] { SoundCue.Catch }, During(() => aircraft.OnHitHuman(passengers[0], out _)));
        aircraft.SetMouseDown(false);
        Assert.Empty(During(() => aircraft.OnHitHuman(passengers[1], out _)));
        aircraft.SetMouseDown(true);
        aircraft.actionState = ActionState.PickUp;
        foreach (var p in passengers.Skip(1).Take(3)) aircraft.OnHitHuman(p, out _);

        var aboard = aircraft.humans.ToList();
        bool heardNothing = false, heardThud = false;
        for (int trial = 0; trial < 40; trial++)
        {
            // The trial before may have removed passengers. The list and the count are separate,
            // so both are put back.
            aircraft.humans.Clear();
            aircraft.humans.AddRange(aboard);
            aircraft.currentHumanCount = aboard.Count;
            var heard = During(aircraft.OnMagnetEnterEnvironment);
            var fell = aboard.Count - aircraft.humans.Count;
            Assert.Equal(fell > 0 ? new[] { SoundCue.KnockOff } : Array.Empty<string>(), heard);
            heardNothing |= fell == 0;
            heardThud |= fell > 0;
        }
        // Guards the loop itself: forty draws of one kind would pass it and leave the other
        // expected result untested.
        Assert.True(heardNothing && heardThud, "the draws should have knocked off nobody at least once and somebody at least once");
    }
}
