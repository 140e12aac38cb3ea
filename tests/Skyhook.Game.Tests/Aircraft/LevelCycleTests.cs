/*
 * Checks what preparing a level sets up and what it must clear from the level before: position,
 * speed, capacity, panels, finger state, drop-zone state and camera. The constructor runs one
 * frame, so each test begins with the first level prepared and the aircraft waiting in TakeOff.
 * The aircraft keeps its own tuning here, and tests mostly call its methods or set its action
 * state directly instead of flying to the situation. Where tweens are counted, earlier camera
 * tweens must first finish or be killed, as the count covers the whole runtime.
 */
using System.Numerics;

namespace Skyhook.Game.Tests.Aircraft;

using Flow;
using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Engine.Tweens;

public sealed class LevelCycleTests : IDisposable
{
    private readonly GameWorld world = new(levels: 2);

    public LevelCycleTests() => world.Step();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_prepared_level_waits_on_the_take_off_spot_with_start_button_idle_hand_and_gameplay_panel()
    {
        var aircraft = world.Aircraft;
        Assert.Equal(ActionState.TakeOff, aircraft.actionState);
        Assert.Equal(0f, aircraft.currentMovementSpeed);
        Assert.Equal(aircraft.normalMovementSpeed, aircraft.targetMovementSpeed);
        Assert.Equal(3, aircraft.capacity);
        Assert.Equal("0/3", world.CapacityText.Text);
        Assert.True(world.StartButton.ActiveSelf);
        Assert.Equal("IndicatorIdle", world.Hand.CurrentState);
        Assert.Equal("", world.HandText.Text);
        Assert.Equal("PlaneIdle", world.PlaneAnimator.CurrentState);
        Assert.True(world.GameplayPanel.ActiveSelf);
        Assert.False(world.WinPanel.ActiveSelf);
        Assert.False(world.LosePanel.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, -2), world.Rig.Position); // the rig keeps its start-up offset
    }

    [Fact]
    public void Start_button_hides_itself_spins_the_propeller_and_starts_the_take_off()
    {
        // Brings the propeller to rest first, so the 1800 rpm below can only come from
        // StartTakeOff.
        world.Propeller.StopAnimation();
        world.Step(70);
        Assert.Equal(0f, world.Propeller.rpm);

        world.Aircraft.StartTakeOff();
        Assert.False(world.StartButton.ActiveSelf);
        Assert.Equal(1800f, world.Propeller.rpm);
        Assert.Equal(ActionState.TakeOff, world.Aircraft.actionState);
        Assert.Equal(world.Aircraft.takeOffMovementSpeed, world.Aircraft.targetMovementSpeed);
        Assert.True(world.Aircraft.IsRoutineRunning("TakeOffRoutine"));
        var z = world.Body.Position.Z;
        world.Step(10);
        Assert.True(world.Body.Position.Z > z); // rolling forward
    }

    [Fact]
    public void Preparing_after_a_crash_puts_the_aircraft_back_level_and_still()
    {
        world.Aircraft.StartTakeOff();
        world.Step(20);
        // A pitch set by hand makes sure there is something to level out when the aircraft is
        // prepared again.
        world.Aircraft.planeRotation = new Vector3(12, 0, 0);
        world.Aircraft.Crash();
        Assert.True(world.LosePanel.ActiveSelf);
        world.Step(10);
        Assert.True(world.Burning.IsPlaying && world.Burning.ParticleCount > 0);

        // Seven differs from the capacity of 3 that the level started with, so the text must come
        // from this argument.
        world.Aircraft.PrepareForLevel(7);
        Assert.True(world.Burning.IsPlaying); // left to burn out by itself: the scene's effect is a short one
        Assert.Equal(new Vector3(0, 3, 0), world.Body.Position);
        Assert.Equal(Quaternion.Identity, world.Body.Rotation);
        Assert.Equal(Vector3.Zero, world.Aircraft.planeRotation);
        Assert.Equal(ActionState.TakeOff, world.Aircraft.actionState);
        Assert.Equal(0f, world.Aircraft.currentMovementSpeed);
        Assert.Equal("0/7", world.CapacityText.Text);
        Assert.True(world.StartButton.ActiveSelf);
        Assert.True(world.GameplayPanel.ActiveSelf);
        Assert.False(world.LosePanel.ActiveSelf);
        Assert.False(world.Aircraft.IsRoutineRunning("TakeOffRoutine")); // stays still until the start button
    }

    [Theory]
    [InlineData(false, false, true, true, false)]
    [InlineData(false, false, false, false, false)]
    [InlineData(true, false, true, false, true)]   // in the drop zone: letting go, and the zoom restarts
    [InlineData(true, true, true, false, false)]   // after the drop zone: letting go, no zoom
    public void Finger_state_follows_presses_until_the_drop_zone(bool enteredZone, bool leftZone, bool press, bool expectedDown, bool expectZoom)
    {
        if (enteredZone) world.Aircraft.OnEnterDropZone();
        if (leftZone) world.Aircraft.OnExitDropZone();
        world.Step(40); // let the drop-pose tweens finish
        // Clears any remaining camera tween, so an active tween after the press can only be the
        // zoom started by SetMouseDown.
        world.Host.Runtime.Tweens.Kill(world.Camera);

        world.Aircraft.SetMouseDown(press);
        // Once the drop zone has been entered a press no longer counts as finger down: the third
        // row presses and still expects false.
        Assert.Equal(expectedDown, world.Aircraft.isMouseDown);
        Assert.Equal(expectZoom, world.Host.Runtime.Tweens.ActiveCount > 0);
    }

    [Fact]
    public void Clean_up_destroys_every_passenger_at_the_end_of_the_frame_and_leaves_the_list()
    {
        var passengers = world.Passengers;
        world.Aircraft.humans.Add(passengers[0]);
        var aliveInTheFrame = false;
        // The clean-up runs inside a frame, and that frame has finished by the time this call
        // returns. The passengers are therefore alive when the callback looks and gone at the
        // assertions after it. The flag starts false, so it also proves that the callback ran.
        OneShot.NextFrame(world.Host, () =>
        {
            AircraftController.CleanUp();
            aliveInTheFrame = passengers[0].IsAlive();
        });
        Assert.True(aliveInTheFrame);
        Assert.All(passengers, p => Assert.False(p.IsAlive()));
        // The list still holds the destroyed passenger, so code that walks it after a clean-up has
        // to expect dead entries.
        Assert.Single(world.Aircraft.humans);

        AircraftController.CleanUp(); // none left: nothing happens
        world.Step();
    }

    [Theory]
    [InlineData(-5f, true)]
    [InlineData(5f, true)]
    [InlineData(-5.01f, false)]
    [InlineData(5.01f, false)]
    public void Landing_starts_within_the_limits_and_crashes_beyond_them(float pitch, bool lands)
    {
        world.Aircraft.landingLimits = new Vector2(-5, 5);
        world.Aircraft.planeRotation = new Vector3(pitch, 0, 0);
        // Set to PickUp so that a refused landing shows as an unchanged state, distinct from Land.
        world.Aircraft.actionState = ActionState.PickUp;
        world.Aircraft.StartLanding();
        Assert.Equal(lands ? ActionState.Land : ActionState.PickUp, world.Aircraft.actionState);
        Assert.Equal(lands, world.Aircraft.IsRoutineRunning("LandingRoutine"));
        Assert.Equal(!lands, world.LosePanel.ActiveSelf);
    }

    [Fact]
    public void A_new_level_forgets_the_drop_zone_and_the_drop_of_the_last()
    {
        var aircraft = world.Aircraft;
        aircraft.OnEnterDropZone();
        aircraft.OnExitDropZone(); // leaving the zone drops everyone and ends the drop for that level
        // Lets the drop-pose tweens run out, otherwise they would be included in the count of zero
        // below.
        world.Step(40);

        aircraft.PrepareForLevel(3);
        // The same press after leaving a drop zone would not register, so isMouseDown turning true
        // shows that preparing cleared the zone.
        aircraft.SetMouseDown(true);
        Assert.True(aircraft.isMouseDown);
        Assert.Equal(0, world.Host.Runtime.Tweens.ActiveCount); // no zoom onto passengers

        // Preparing leaves the state at TakeOff; setting it by hand skips the flight and goes
        // straight to taking a passenger.
        aircraft.actionState = ActionState.PickUp;
        var passenger = world.Passengers[0];
        aircraft.OnHitHuman(passenger, out var taken);
        Assert.True(taken);
        aircraft.actionState = ActionState.Release;
        // The drop ended for good in the previous level. Had that carried over, this call would
        // leave the passenger counted and the state at Release.
        aircraft.DropHuman();
        Assert.Equal(0, aircraft.currentHumanCount);
        Assert.Equal(ActionState.PickUp, aircraft.actionState);
        Assert.Equal("0/3", world.CapacityText.Text);
    }

    [Fact]
    public void Camera_reset_stops_its_tweens_and_restores_the_start_pose()
    {
        // Must be read before SetCameraDrop starts moving the camera.
        var start = (world.Camera.LocalPosition, world.Camera.Rotation);
        world.Aircraft.SetCameraDrop();
        world.Step(10);
        world.Aircraft.ResetCamera();
        // A tween that survived the reset would pull the camera off its start pose again during
        // these frames.
        world.Step(10);
        Assert.Equal(start.LocalPosition, world.Camera.LocalPosition);
        Assert.True(Quaternion.Dot(start.Rotation, world.Camera.Rotation) > 0.99999f);
    }
}
