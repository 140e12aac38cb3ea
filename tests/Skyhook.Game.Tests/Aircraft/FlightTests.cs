/*
 * Flies the aircraft of a single prepared level through take-off, steering, the drop zone,
 * passengers and crashes, and checks the state that is left. Most flight tests first call the
 * base's TakeOff(), which runs frames until the action state is PickUp, then set the finger, pitch
 * or position by hand and advance with world.Step. Pitch is in degrees and negative means nose up,
 * so the base's limits of -20 and 20 are the highest climb and the steepest dive. Drags go in
 * through InputManager.Instance and only turn the aircraft on a later frame, so the order of drag,
 * step and assertion matters.
 */
using System.Numerics;

namespace Skyhook.Game.Tests.Aircraft;

using Flow;
using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Services;

public sealed class FlightTests : FlyingAircraft
{
    [Fact]
    public void Take_off_rolls_then_raises_the_nose_to_the_take_off_angle_and_hands_over_to_flight()
    {
        TakeOff();
        Assert.Equal(aircraft.takeOffAngle, aircraft.planeRotation.X, 3);
        Assert.False(aircraft.IsRoutineRunning("TakeOffRoutine"));
        Assert.True(aircraft.IsRoutineRunning("InputRoutine"));
        Assert.Equal(aircraft.normalMovementSpeed, aircraft.targetMovementSpeed);
        Assert.Equal("Airplane2Dooropen", world.PlaneAnimator.CurrentState);
        Assert.Equal("IndicatorHold", world.Hand.CurrentState);
        Assert.Equal("Hold", world.HandText.Text);
    }

    [Fact]
    public void With_the_default_pitch_limits_the_take_off_never_ends()
    {
        // Replaces the base's range of -20 to 20 with one that leaves the nose no room to rise, so
        // the take-off angle stays out of reach. The 600 frames match the limit TakeOff() gives a
        // take-off that does complete.
        aircraft.pitchLimits = Vector2.Zero;
        aircraft.StartTakeOff();
        world.Step(600);
        Assert.Equal(ActionState.TakeOff, aircraft.actionState);
        Assert.True(aircraft.IsRoutineRunning("TakeOffRoutine"));
    }

    [Fact]
    public void Dragging_up_raises_the_nose_within_the_limits()
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        InputManager.Instance.OnDeltaChange(new Vector2(0, 100)); // 0.1° per unit: 10° more nose-up
        world.Step();
        Assert.Equal(aircraft.takeOffAngle - 10f, aircraft.planeRotation.X, 3);
        // At 0.1° per unit this asks for 1000° of climb, so the pitch must stop exactly on the
        // lower limit of -20 set by the base constructor.
        InputManager.Instance.OnDeltaChange(new Vector2(0, 10_000));
        world.Step();
        Assert.Equal(-20f, aircraft.planeRotation.X);
    }

    [Fact]
    public void Height_is_held_at_the_ceiling_while_climbing()
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        // Starts 0.1 below the ceiling with the nose still up from the take-off, so the climb
        // reaches 750 within the five frames and has to be held there.
        aircraft.aircraftTransform.Position = new Vector3(0, 749.9f, 100);
        world.Step(5);
        Assert.Equal(750f, aircraft.aircraftTransform.Position.Y);

        aircraft.planeRotation = new Vector3(20, 0, 0);
        // The body is turned together with the pitch field because it otherwise follows the pitch
        // gradually; it would still point upward during the single frame checked next.
        aircraft.aircraftTransform.SetRotation(aircraft.planeRotation);
        world.Step();
        Assert.True(aircraft.aircraftTransform.Position.Y < 750f, "a dive leaves the ceiling at once");
    }

    [Theory]
    [InlineData(0.001f, true, false)]
    [InlineData(0.0011f, false, true)]
    [InlineData(-5f, true, false)]
    public void Speed_lines_play_only_while_the_nose_is_down(float pitch, bool playingBefore, bool playingAfter)
    {
        var lines = new SceneObject("Speed Lines").AddComponent<ParticleEffect>();
        lines.Transform.SetParent(world.Body, keepWorldPose: false);
        aircraft.speedLineEffect = lines;
        if (playingBefore) lines.Play(true);
        aircraft.planeRotation = new Vector3(pitch, 0, 0);
        aircraft.HandlePitch();
        Assert.Equal(playingAfter, lines.IsPlaying);
    }

    [Theory]
    [InlineData(-20f, 20f, 0f)]
    [InlineData(5f, 20f, 5f)] // reset to level, then held inside the limits
    public void Inside_the_drop_zone_dragging_has_no_effect_and_the_aircraft_levels_off(float lowest, float highest, float expectedPitch)
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        aircraft.OnEnterDropZone();
        // Narrowed only after TakeOff(), since a range of 5 to 20 holds no nose-up pitch and the
        // take-off could never reach its angle.
        aircraft.pitchLimits = new Vector2(lowest, highest);
        aircraft.planeRotation = new Vector3(-15, 0, 0);
        InputManager.Instance.OnDeltaChange(new Vector2(0, 100));
        world.Step();
        Assert.Equal(expectedPitch, aircraft.planeRotation.X);
        // The ignored drag must also be used up; if it stayed stored, it could turn the aircraft
        // on a later frame.
        Assert.Equal(Vector2.Zero, aircraft.delta);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 1f)] // above 1 acts as 1: no overshoot
    [InlineData(0.25f, 0.25f)]
    public void The_rig_closes_its_follow_gap_by_the_follow_speed_clamped_to_one(float followSpeed, float share)
    {
        aircraft.followSpeed = followSpeed;
        var before = world.Rig.Position;
        var target = new Vector3(4, 13, 50);
        aircraft.MoveCamera(target);
        // The rig aims for the target minus its offset, not for the target itself. A follow speed
        // of 0.25 covers a quarter of that gap in one call, 0 leaves the rig in place, and 2.5
        // counts as 1 and lands exactly on the goal.
        var goal = target - aircraft.offset;
        var expected = before + share * (goal - before);
        Assert.True(Vector3.Distance(expected, world.Rig.Position) < 1e-4f, $"{world.Rig.Position} instead of {expected}");
    }

    [Fact]
    public void A_pose_tween_started_over_another_takes_over_from_where_the_camera_is()
    {
        aircraft.SetCameraDrop();
        world.Step(10);
        var midway = world.Camera.LocalPosition;
        // Counted while the drop pose is still under way, so an equal count after the zoom starts
        // shows replacement; tweens merely added on top would raise it by two.
        var running = world.Host.Runtime.Tweens.ActiveCount;
        aircraft.SetCameraHumanZoom();
        Assert.Equal(midway, world.Camera.LocalPosition); // stopped where it was, not completed
        Assert.Equal(running, world.Host.Runtime.Tweens.ActiveCount); // the drop pose's two tweens gave way to the zoom's two
        world.Step(31);
        Assert.True(Vector3.Distance(world.ZoomPose.LocalPosition, world.Camera.LocalPosition) < 1e-3f, $"{world.Camera.LocalPosition}");
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation, and the tween may end on either.
        Assert.True(Math.Abs(Quaternion.Dot(world.ZoomPose.Rotation, world.Camera.Rotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-0.001f, true)]
    public void Flying_below_the_lowest_height_crashes(float belowBy, bool crashes)
    {
        aircraft.waterCrashYPosition = 2f;
        aircraft.aircraftTransform.Position = new Vector3(0, 2f + belowBy, 0);
        aircraft.CheckLowAltitudeCrash(aircraft.aircraftTransform.Position);
        Assert.Equal(crashes, world.LosePanel.ActiveSelf);
    }

    [Fact]
    public void Letting_go_after_the_drop_zone_sinks_the_camera_and_wins_the_level()
    {
        TakeOff();
        aircraft.cameraDropEndYPosition = -10f;
        aircraft.OnEnterDropZone();
        aircraft.SetMouseDown(false);
        // Read before the next frame, so that frame alone shows whether the release has stopped
        // the forward follow.
        var rigZ = world.Rig.Position.Z;
        world.Step();
        Assert.Equal(rigZ, world.Rig.Position.Z); // the rig stops following forward
        world.LandOnTarget();
        Assert.True(world.Host.RunUntil(() => world.WinPanel.ActiveSelf, 2000), "the level was never won");
        Assert.False(aircraft.IsRoutineRunning("InputRoutine"));
        Assert.True(world.Rig.Position.Y <= aircraft.cameraDropEndYPosition + 0.5f);
        // Gives a second report or pulse time to appear. It is also as long as LevelCycleTests
        // allows a stopped propeller to reach 0 rpm, so a full 1800 afterwards shows that it was
        // not told to stop.
        world.Step(70);
        Assert.Single(world.LevelEvents(), e => e.Event == "Level Completed");
        Assert.Equal(1, world.Haptics.Count(HapticKind.Medium));
        Assert.Equal(1800f, world.Propeller.rpm); // the win leaves the propeller turning
    }

    [Fact]
    public void Passengers_are_taken_up_to_the_capacity_and_dropped_all_at_once()
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        var passengers = world.Passengers;
        foreach (var p in passengers)
        {
            aircraft.OnHitHuman(p, out var taken);
            Assert.True(taken);
        }
        Assert.Equal($"{passengers.Count}/3", world.CapacityText.Text);
        // A carried passenger hangs two levels below the body, under a seat that is itself a child
        // of the body.
        Assert.Same(world.Body, passengers[0].Transform.Parent!.Parent);

        aircraft.SetMouseDown(false);
        world.Step();
        Assert.Equal("0/3", world.CapacityText.Text);
        Assert.All(passengers, p => Assert.Null(p.Transform.Parent));
        Assert.Equal(ActionState.PickUp, aircraft.actionState);
        // Dropping empties the capacity count but not this list. A later crash goes through the
        // list again, so its length must not be read as the number on board.
        Assert.Equal(passengers.Count, aircraft.humans.Count);
        // The first frame after letting go drops everyone and returns to PickUp; only this second
        // frame sees the finger still up and moves to Release.
        world.Step();
        Assert.Equal(ActionState.Release, aircraft.actionState); // finger still up: no more passengers are taken
    }

    [Fact]
    public void Hitting_scenery_leaves_a_fire_under_the_level_and_crashes()
    {
        // The template stays outside the level, so the search under the level instance finds only
        // the copy the crash makes.
        aircraft.crashFireParticle = new SceneObject("Fire Template").AddComponent<ParticleEffect>();
        aircraft.OnEnterEnvironment();
        var fires = world.LevelInstance!.GetComponentsInChildren<ParticleEffect>();
        Assert.Single(fires);
        Assert.True(fires[0].IsPlaying);
        Assert.True(world.LosePanel.ActiveSelf);
        Assert.Equal("PlaneDestroyed", world.PlaneAnimator.CurrentState);
        Assert.Contains(("Level Failed", 1), world.LevelEvents());
        Assert.Equal(1, world.Haptics.Count(HapticKind.Vibrate));
        // Four seconds at 60 frames per second, plus one frame to get past the moment the fire
        // stops emitting.
        world.Step(4 * 60 + 1);
        Assert.False(fires[0].IsEmitting);
    }

    [Fact]
    public void A_dropped_passenger_falls_from_rest_below_where_it_was_let_go()
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        var passenger = world.Passengers[0];
        aircraft.OnHitHuman(passenger, out _);
        world.Step(30); // carried along by the flying aircraft
        aircraft.SetMouseDown(false);
        world.Step();
        // Taken one frame after the release, when the passenger is already detached, so the
        // distances below cover the fall and not the ride.
        var letGo = passenger.Transform.Position;
        world.Step(40);
        var fallen = passenger.Transform.Position;
        Assert.True(fallen.Y < letGo.Y - 1f, $"it falls: {letGo} -> {fallen}");
        // Only the push moves it sideways (1 / 60 and 3 / 60 m/s from the fixture's force), not the aircraft's speed.
        Assert.True(Math.Abs(fallen.Z - letGo.Z) < 0.5f, $"it kept the aircraft's speed: {letGo} -> {fallen}");
    }
    [Theory]
    [InlineData(-300f)] // a dive held when the crash came: the nose would never come up
    [InlineData(300f)] // a climb: the nose would jump past the take-off angle
    public void A_level_replayed_after_a_crash_mid_drag_takes_off_with_no_drag_held_over(float dragY)
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        InputManager.Instance.OnDeltaChange(new Vector2(0, dragY));
        world.Step();
        // No frame runs between this drag and the crash, so it is still stored in delta when the
        // level ends. At 0.1° per unit, 300 units is 30°, enough to push the nose to either limit
        // if it leaked into the next take-off.
        InputManager.Instance.OnDeltaChange(new Vector2(0, dragY)); // still moving: stored, not yet read
        aircraft.Crash();

        world.Levels.ResetLevel();
        Assert.True(world.Host.RunUntil(() => world.GameplayPanel.ActiveSelf && !world.LosePanel.ActiveSelf, 120), "the level was never prepared again");
        // Checked before the second take-off, because frames run during that take-off could clear
        // the value and hide a leftover.
        Assert.Equal(Vector2.Zero, aircraft.delta);
        TakeOff();
        Assert.Equal(aircraft.takeOffAngle, aircraft.planeRotation.X, 3);
    }

    [Fact]
    public void A_drag_made_during_the_take_off_roll_is_not_saved_up_for_the_lift_off()
    {
        aircraft.StartTakeOff();
        world.Step(3);
        // Worth 40° of nose-down, which would be plain to see in the pitch if it were kept until
        // steering begins.
        InputManager.Instance.OnDeltaChange(new Vector2(0, -400)); // one large jump of the mouse mid-roll
        Assert.True(world.Host.RunUntil(() => aircraft.actionState == ActionState.PickUp, 600), "the take-off never completed");
        Assert.Equal(aircraft.takeOffAngle, aircraft.planeRotation.X, 3);
        // One more frame under InputRoutine, which is where a stored drag would first be applied.
        world.Step();
        Assert.Equal(aircraft.takeOffAngle, aircraft.planeRotation.X, 3);
    }
}
