/*
 * Pins down how PropellerAnimator turns its blade frame by frame and how StopAnimation and
 * StartAnimation interact. The tests build an aircraft through Propeller, step the host and
 * compare the rate, the accumulated rotation and the routine's running state. A wind-down lasts
 * about 60 frames, and the step counts are chosen to fall on either side of its end.
 */
using Skyhook.Engine.Core;

namespace Skyhook.Game.Tests.World;

public sealed class PropellerAnimatorTests : GameFixture
{
    private PropellerAnimator Propeller()
    {
        var aircraft = new SceneObject("Aircraft");
        var blade = new SceneObject("Propeller");
        blade.Transform.SetParent(aircraft.Transform);
        var propeller = aircraft.AddComponent<PropellerAnimator>();
        // Must be set before AddRoot, since the first turn already uses it.
        propeller.leftPropeller = blade.Transform;
        Runtime.Scene.AddRoot(aircraft); // set-up runs here: the first turn happens at once
        return propeller;
    }

    /// <summary>
    /// Reads the pose of the blade itself, to set against the total kept in rotation.
    /// </summary>
    private static float Angle(PropellerAnimator p) => p.leftPropeller.LocalEulerAngles.Z;

    [Fact]
    public void SpinsThirtyDegreesAFrameFromSetUpAtTheDefaultRate()
    {
        // One turn at set-up and three steps give 4 * 30 = 120; twenty more give 24 * 30 = 720.
        var p = Propeller();
        Assert.Equal(1800f, p.rpmBackup);
        Assert.Equal(30f, p.rotation.Z);
        Assert.Equal(30f, Angle(p), 3);
        Host.Step(3);
        Assert.Equal(120f, p.rotation.Z);
        Assert.Equal(120f, Angle(p), 3);
        Host.Step(20); // the accumulated angle is not wrapped; only its value mod 360 shows
        Assert.Equal(720f, p.rotation.Z);
        Assert.Equal(0f, Angle(p) % 360f, 2);
    }

    [Fact]
    public void StopWindsDownOverOneSecondThenStopsAndStartCarriesOnFromThatPose()
    {
        var p = Propeller();
        p.StopAnimation();
        Host.Step(30);
        Assert.InRange(p.rpm, 1f, 1799f);
        Assert.True(p.IsRoutineRunning("PropellerAnimationRoutine"));
        Host.Step(31);
        Assert.Equal(0f, p.rpm);
        Assert.False(p.IsRoutineRunning("PropellerAnimationRoutine"));
        var stoppedAt = p.rotation.Z;
        Host.Step(10);
        Assert.Equal(stoppedAt, p.rotation.Z);

        // No step follows, so the extra 30 degrees show that starting turns the blade at once.
        p.StartAnimation();
        Assert.Equal(1800f, p.rpm);
        Assert.Equal(stoppedAt + 30f, p.rotation.Z);
    }

    [Fact]
    public void StartDuringTheWindDownIsUndoneWhenTheWindDownCompletes()
    {
        // Starting doesn't cancel a wind-down in progress: it still runs to its end, sets the rate
        // to 0 and stops the routine.
        var p = Propeller();
        p.StopAnimation();
        Host.Step(20);
        p.StartAnimation();
        Assert.True(p.IsRoutineRunning("PropellerAnimationRoutine"));
        Host.Step(60);
        Assert.False(p.IsRoutineRunning("PropellerAnimationRoutine"));
        Assert.Equal(0f, p.rpm);
    }

    [Fact]
    public void ASecondStopStartsFromTheLowerRateAndTheFirstToCompleteStopsTheRoutine()
    {
        var p = Propeller();
        p.StopAnimation();
        Host.Step(30);
        var halfway = p.rpm;
        p.StopAnimation();
        // Frame 61: the first wind-down is over, but the second, begun at frame 30, runs until
        // about frame 90.
        Host.Step(31); // the first wind-down has completed
        Assert.False(p.IsRoutineRunning("PropellerAnimationRoutine"));
        Assert.True(p.rpm < halfway);
        Host.Step(30); // the second keeps writing until it completes too
        Assert.Equal(0f, p.rpm);
    }
}
