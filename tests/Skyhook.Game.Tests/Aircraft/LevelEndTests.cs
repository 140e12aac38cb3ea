/*
 * Covers the ways a level ends: hitting water or scenery, a crash with passengers aboard or
 * already falling, a landing, and a restart in the middle of one. Tests raise the aircraft's
 * trigger methods, such as OnEnterWater and OnEnterRunway, directly, then read panels, reports and
 * haptic counts. Landing tests set landDuration to 1 second, so their frame counts, at 60 to the
 * second, mark points along that landing. A crash can be repeated, but its wreck effects and the
 * level's failure report are counted separately.
 */
using System.Numerics;

namespace Skyhook.Game.Tests.Aircraft;

using Flow;
using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Services;

public sealed class LevelEndTests : FlyingAircraft
{
    [Theory]
    [InlineData(-6f, false)]
    [InlineData(6f, false)]
    [InlineData(-6.01f, true)]
    [InlineData(6.01f, true)]
    public void Water_crashes_only_at_a_pitch_outside_the_crash_limits(float pitch, bool crashes)
    {
        aircraft.crashLimits = new Vector2(-6, 6);
        aircraft.planeRotation = new Vector3(pitch, 0, 0);
        aircraft.OnEnterWater();
        Assert.Equal(crashes, world.LosePanel.ActiveSelf);
    }

    [Fact]
    public void Every_crash_repeats_the_wreck_in_full_and_throws_every_listed_passenger_off_again_but_the_level_fails_once()
    {
        aircraft.crashFireParticle = new SceneObject("Fire Template").AddComponent<ParticleEffect>();
        aircraft.actionState = ActionState.PickUp;
        aircraft.SetMouseDown(true);
        var passenger = world.Passengers[0];
        aircraft.OnHitHuman(passenger, out _);
        aircraft.actionState = ActionState.Release;
        aircraft.DropHuman(); // dropped: still listed
        // The ordinary drop has already given one medium pulse, which is the starting point for
        // the total of 3 after two crashes.
        Assert.Equal(1, world.Haptics.Count(HapticKind.Medium));

        aircraft.OnEnterEnvironment();
        aircraft.OnEnterEnvironment();
        Assert.Equal(2, world.LevelInstance!.GetComponentsInChildren<ParticleEffect>().Count);
        // The second crash adds another fire and another vibration, but the failure is reported
        // only the first time.
        Assert.Equal(1, Reports("Level Failed"));
        Assert.Equal(2, world.Haptics.Count(HapticKind.Vibrate));
        Assert.Equal(3, world.Haptics.Count(HapticKind.Medium)); // thrown once more by each crash
        Assert.False(passenger.hips.IsKinematic); // limp
        Assert.True(world.LosePanel.ActiveSelf);
    }

    [Fact]
    public void A_crash_keeps_a_falling_passenger_falling_and_starts_a_carried_one_from_rest()
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        var passengers = world.Passengers;
        var falling = passengers[0];
        aircraft.OnHitHuman(falling, out _);
        aircraft.SetMouseDown(false);
        world.Step(30); // dropped half a second ago
        aircraft.SetMouseDown(true);
        var carried = passengers[1];
        aircraft.OnHitHuman(carried, out _);
        world.Step(10); // riding in its seat, driven along with the aircraft
        // Kept just before the crash and compared before any further frame, so gravity cannot
        // change the speed in between.
        var fallSpeed = falling.rigidbody.Velocity;
        Assert.True(fallSpeed.Y < -2f, $"falling at {fallSpeed}");

        aircraft.Crash();
        Assert.Equal(fallSpeed, falling.rigidbody.Velocity);
        // The carried passenger was moving with the aircraft, and without this reset it would be
        // flung off at flying speed. The falling one is also in the crash's list but must keep the
        // speed it has.
        Assert.Equal(Vector3.Zero, carried.rigidbody.Velocity);
        world.Step(10);
        Assert.True(falling.rigidbody.Velocity.Y < fallSpeed.Y, "it goes on falling");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_landing_levels_off_onto_the_runway_then_rolls_to_a_stop_and_wins_unless_it_leaves_the_runway(bool leavesRunway)
    {
        var confetti = new SceneObject("Confetti").AddComponent<ParticleEffect>();
        aircraft.gameEndEffect = confetti;
        aircraft.OnEnterRunway(); // still on the take-off spot: ignored
        Assert.Equal(ActionState.TakeOff, aircraft.actionState);
        Assert.False(aircraft.IsRoutineRunning("LandingRoutine"));

        TakeOff();
        aircraft.SetMouseDown(true);
        world.Step(30); // climbing away from the runway
        // The aircraft is still climbing nose up, and a pitch outside these limits would crash it
        // instead of starting the landing.
        aircraft.landingLimits = new Vector2(-20, 20);
        aircraft.landDuration = 1f;
        aircraft.pitchLerpSpeed = 1f; // the body turns with the pitch at once, so level means no more climb
        aircraft.OnEnterRunway();
        Assert.Equal(ActionState.Land, aircraft.actionState);
        Assert.False(aircraft.IsRoutineRunning("InputRoutine"));

        world.Step(20);
        // Leaves the runway a third of a second in. The crash does not cut the landing short:
        // levelling, slowing and the propeller's wind-down are checked in both cases, and only the
        // outcome differs.
        if (leavesRunway) aircraft.OnExitRunway();
        // 20 + 17 = 37 frames, about 0.62 s: pitch and height have already settled while the
        // aircraft is still rolling.
        world.Step(17); // 0.6 s in
        Assert.Equal(Vector3.Zero, aircraft.planeRotation);
        Assert.Equal(3f, world.Body.Position.Y, 4); // the take-off spot's height
        Assert.True(aircraft.currentMovementSpeed > 0f);
        Assert.False(world.WinPanel.ActiveSelf);

        world.LandOnTarget(); // someone dropped earlier is down on a target
        // 37 + 24 = 61 frames, one past the full second, so the speed has reached exactly 0.
        world.Step(24); // 1 s in
        Assert.Equal(0f, aircraft.currentMovementSpeed);
        var z = world.Body.Position.Z;
        world.Step(5);
        Assert.Equal(z, world.Body.Position.Z);
        Assert.Equal(!leavesRunway, world.WinPanel.ActiveSelf);
        Assert.Equal(leavesRunway, world.LosePanel.ActiveSelf);
        Assert.Equal(leavesRunway ? 0 : 1, Reports("Level Completed"));
        Assert.True(world.Propeller.rpm < 1800f, "the propeller winds down");
        // A landing ends the level as the drop descent does: one pulse and the confetti, or neither after a crash.
        Assert.Equal(leavesRunway ? 0 : 1, world.Haptics.Count(HapticKind.Medium));
        Assert.Equal(!leavesRunway, confetti.IsPlaying);
    }

    [Fact]
    public void A_level_restarted_during_a_landing_stands_still_on_the_take_off_spot()
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        world.Step(30);
        aircraft.landingLimits = new Vector2(-20, 20);
        aircraft.landDuration = 1f;
        aircraft.OnEnterRunway();
        // Only a sixth of the landing has passed, so the restart interrupts it while the aircraft
        // is still moving.
        world.Step(10);
        Assert.True(aircraft.currentMovementSpeed > 0f);

        world.Levels.ResetLevel();
        world.Step(31); // covered, rebuilt: the landing's speed would still have half a second to run down
        Assert.Equal(ActionState.TakeOff, aircraft.actionState);
        // As long as a whole landing, so any part of the old one still running would have moved
        // the aircraft or won the level by now.
        world.Step(60);

        Assert.Equal(new Vector3(0, 3, 0), world.Body.Position);
        Assert.Equal(Vector3.Zero, aircraft.planeRotation);
        Assert.Equal(0f, aircraft.currentMovementSpeed);
        Assert.False(world.WinPanel.ActiveSelf);
        Assert.Equal(0, Reports("Level Completed"));
        // Kill returns how many tweens it stopped, so 0 means the landing left none on the
        // aircraft. It comes last because the call would itself remove a leftover.
        Assert.Equal(0, world.Host.Runtime.Tweens.Kill(aircraft));
    }
}
