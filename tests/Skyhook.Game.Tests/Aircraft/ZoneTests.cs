/*
 * Checks how the aircraft answers release points, the drop zone and tagged volumes such as water
 * and the runway. The first tests call the enter and exit handlers directly and read the action
 * state, the target speed, the camera rig and the haptics. The last one moves a physics body into
 * and out of a trigger, so that the collision component makes those calls. The rig is the sign of
 * the descent: it keeps its distance behind the aircraft until the descent starts, then stays
 * back.
 */
using System.Numerics;

namespace Skyhook.Game.Tests.Aircraft;

using Flow;
using Skyhook.Engine.Core;
using Skyhook.Engine.Particles;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Services;

public sealed class ZoneTests : FlyingAircraft
{
    public ZoneTests()
    {
        aircraft.releaseMovementSpeed = 0.3f;
        aircraft.cameraDropEndYPosition = -10f;
    }

    /// <summary>Whether the rig kept its place behind the aircraft in the last step, rather than staying back to descend.</summary>
    private bool RigFollows() => Math.Abs(world.Rig.Position.Z - (world.Body.Position.Z - aircraft.offset.Z)) < 1e-3f;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_release_point_slows_the_aircraft_only_with_passengers_aboard_and_leaving_it_always_restores_pick_up(int aboard)
    {
        aircraft.actionState = ActionState.PickUp;
        // Setting the number is enough for the release point, which does not need anyone in the
        // list of passengers.
        aircraft.currentHumanCount = aboard;
        aircraft.OnEnterReleasePoint();
        Assert.Equal(aboard > 0 ? ActionState.Release : ActionState.PickUp, aircraft.actionState);
        Assert.Equal(aboard > 0 ? aircraft.releaseMovementSpeed : aircraft.normalMovementSpeed, aircraft.targetMovementSpeed);

        // Forced to Release so that leaving has something to restore in the row with nobody aboard
        // too, where entering changed nothing.
        aircraft.actionState = ActionState.Release;
        aircraft.OnExitReleasePoint();
        Assert.Equal(ActionState.PickUp, aircraft.actionState);
        Assert.Equal(aircraft.normalMovementSpeed, aircraft.targetMovementSpeed);
    }

    [Fact]
    public void Leaving_a_release_point_with_the_finger_up_allows_pick_up_only_until_the_next_flight_step()
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        aircraft.OnHitHuman(world.Passengers[0], out _);
        aircraft.SetMouseDown(false);
        world.Step(2); // the drop, then the finger is still up
        Assert.Equal(ActionState.Release, aircraft.actionState);

        // Leaving sets PickUp whatever the finger does. The next flight step does look at the
        // finger and, finding it up, goes back to Release.
        aircraft.OnExitReleasePoint();
        Assert.Equal(ActionState.PickUp, aircraft.actionState);
        world.Step();
        Assert.Equal(ActionState.Release, aircraft.actionState);
    }

    [Theory]
    [InlineData(true, false)]  // let go before the zone: the descent starts on entry, without the zoom
    [InlineData(false, true)]  // held through: leaving drops everyone, zooms and descends
    [InlineData(true, true)]   // let go before, then held through: leaving does nothing, letting go descends
    public void The_drop_zone_starts_the_descent_with_the_finger_up_or_on_leaving_it_held(bool letGoBefore, bool holdThrough)
    {
        TakeOff();
        aircraft.SetMouseDown(true);
        var passenger = world.Passengers[0];
        aircraft.OnHitHuman(passenger, out _);
        if (letGoBefore)
        {
            aircraft.SetMouseDown(false);
            world.Step(2);
            Assert.Equal("ParachuteHidden", passenger.animator.CurrentState); // jumped: falling clear, canopy still packed
            Assert.Null(passenger.Transform.Parent);
            Assert.True(RigFollows(), "letting go before the zone does not start the descent");
            if (holdThrough) aircraft.SetMouseDown(true);
        }

        aircraft.OnEnterDropZone();
        world.Step();
        // The flag is itself the expected value: held, the rig still follows; with the finger up,
        // the descent has begun within this one step.
        Assert.Equal(holdThrough, RigFollows());
        if (holdThrough)
        {
            world.Step(5);
            Assert.True(RigFollows());
            // A medium haptic marks the throw. It is compared with the count before leaving,
            // because earlier moments may have added to it, and rises by one only in the row where
            // the passenger is still aboard.
            var throwsBefore = world.Haptics.Count(HapticKind.Medium);
            aircraft.OnExitDropZone();
            Assert.Equal(letGoBefore ? throwsBefore : throwsBefore + 1, world.Haptics.Count(HapticKind.Medium));
            Assert.Equal("ParachuteHidden", passenger.animator.CurrentState); // jumped, still falling clear with its canopy packed
            Assert.Equal(0, aircraft.currentHumanCount);
            aircraft.OnExitDropZone(); // a second exit in the same level does nothing
            Assert.Equal(letGoBefore ? throwsBefore : throwsBefore + 1, world.Haptics.Count(HapticKind.Medium));
            world.Step();
            // Where the passenger was let go before the zone, leaving did not start the descent,
            // so the rig follows until the finger is lifted below.
            Assert.Equal(letGoBefore, RigFollows());
            if (letGoBefore)
            {
                aircraft.SetMouseDown(false);
                world.Step();
                Assert.False(RigFollows());
            }
        }

        // Puts the passenger on a target without waiting for the fall, so that the level can be
        // won; the descent then runs on until the win panel shows.
        world.LandOnTarget(passenger);
        Assert.True(world.Host.RunUntil(() => world.WinPanel.ActiveSelf, 2000), "the level was never won");
        // Held through the zone, the camera ends in the zoomed pose, even in the row where leaving
        // threw nobody; with the finger up on entry it ends in the plain drop pose.
        var pose = holdThrough ? world.ZoomPose : world.DropPose;
        Assert.True(Vector3.Distance(pose.LocalPosition, world.Camera.LocalPosition) < 1e-3f, $"camera at {world.Camera.LocalPosition}");
    }

    /// <summary>
    /// The flags say what entering and leaving must do. For Runway, entering changes nothing and
    /// leaving crashes; Ground and Magnet must cause nothing either way.
    /// </summary>
    [Theory]
    [InlineData("Water", true, false, false, false)]
    [InlineData("Environment", true, false, false, false)]
    [InlineData("ReleasePoint", false, false, true, true)]
    [InlineData("DropZone", false, false, false, true)]
    [InlineData("Runway", false, true, false, false)]
    [InlineData("Ground", false, false, false, false)]
    [InlineData("Magnet", false, false, false, false)]
    public void The_aircraft_answers_each_tagged_volume_it_enters_or_leaves(string tag, bool crashOnEntry, bool crashOnExit, bool releaseOnEntry, bool pickUpOnExit)
    {
        aircraft.SceneObject.AddComponent<AircraftCollision>();
        var rigidbody = aircraft.SceneObject.AddComponent<Rigidbody>();
        // Kinematic and free of gravity, so that physics does not carry the body off and the test
        // decides when it is inside the volume.
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        var hull = aircraft.SceneObject.AddComponent<BoxCollider>();
        hull.isTrigger = true;
        var volume = new SceneObject($"{tag} Volume") { Tag = tag };
        volume.Transform.Position = new Vector3(0, 100, 0);
        volume.AddComponent<BoxCollider>().isTrigger = true;
        world.Host.Scene.AddRoot(volume);
        aircraft.crashFireParticle = new SceneObject("Fire Template").AddComponent<ParticleEffect>();
        aircraft.crashLimits = new Vector2(1, 2); // level flight is outside: touching water crashes
        // A count with nobody seated: enough for the release point to answer, but nobody for the
        // drop zone to let go.
        aircraft.currentHumanCount = 1;
        aircraft.actionState = ActionState.Land; // leaving a runway now crashes
        // One step with the body still away from the volume at height 100, so that the move below
        // is an entry.
        world.Step();

        world.Body.Position = new Vector3(0, 100, 0);
        world.Step();
        Assert.Equal(crashOnEntry, world.LosePanel.ActiveSelf);
        Assert.Equal(releaseOnEntry ? ActionState.Release : ActionState.Land, aircraft.actionState);
        // Entering the drop zone with nobody seated to let go shows no "Release to Drop".
        Assert.Equal("IndicatorIdle", world.Hand.CurrentState);

        world.Body.Position = new Vector3(0, 3, 0);
        world.Step();
        Assert.Equal(crashOnEntry || crashOnExit, world.LosePanel.ActiveSelf);
        // The order of the cases matters: a release point has both flags set, and after leaving it
        // PickUp has to win over Release. A volume with neither flag leaves the state at Land.
        Assert.Equal(pickUpOnExit ? ActionState.PickUp : releaseOnEntry ? ActionState.Release : ActionState.Land, aircraft.actionState);
    }
}
