/*
 * Tests GateAnimator, which swings two gate halves with one tween each. Gates wires up two
 * separate objects with an opening to 90 degrees about Y and a closing back to zero, both lasting
 * half a second. The right half follows the target as given and the left takes its mirror image.
 * The tests step the host part-way or past the end and compare poses, also when one call
 * interrupts another.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Tweens;

namespace Skyhook.Game.Tests.World;

public sealed class GateAnimatorTests : GameFixture
{
    private GateAnimator Gates()
    {
        var gates = Create<GateAnimator>("Gates");
        gates.leftGate = Create("Left").Transform;
        gates.rightGate = Create("Right").Transform;
        gates.gateOpenProps = new TweenProps { target = new Vector3(0, 90, 0), duration = 0.5f };
        gates.gateCloseProps = new TweenProps { target = Vector3.Zero, duration = 0.5f, ease = Ease.OutQuad };
        return gates;
    }

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so a dot product near either 1 or
    /// -1 counts as a match. Comparing Euler angles would fail where -90 reads back as 270.
    /// </summary>
    private static void AssertPose(Vector3 euler, Transform t) =>
        Assert.True(Quaternion.Dot(Rotation.Euler(euler), t.LocalRotation) is > 0.99999f or < -0.99999f, $"{t.Name} at {t.LocalEulerAngles}, expected {euler}");

    [Fact]
    public void OpeningTurnsTheHalvesAsMirrorImages()
    {
        var gates = Gates();
        gates.OpenGates();
        Host.Step(15);
        var left = gates.leftGate.LocalEulerAngles.Y;
        var right = gates.rightGate.LocalEulerAngles.Y;
        Assert.InRange(right, 1f, 89f);
        // Angles read back from 0 to 360, so a left half at -30 shows as 330 when the right is at
        // 30.
        Assert.Equal(360f - right, left, 3);
        Host.RunFor(0.5f);
        AssertPose(new Vector3(0, -90, 0), gates.leftGate);
        AssertPose(new Vector3(0, 90, 0), gates.rightGate);
    }

    [Fact]
    public void ClosingAtOnceAfterOpeningEndsClosed()
    {
        var gates = Gates();
        gates.OpenGates();
        gates.CloseGates();
        Host.RunFor(1f);
        AssertPose(Vector3.Zero, gates.leftGate);
        AssertPose(Vector3.Zero, gates.rightGate);
    }

    [Fact]
    public void ACallDuringAMovementStopsItAndTakesOverFromTheCurrentPose()
    {
        var gates = Gates();
        gates.gateCloseProps.duration = 0.1f; // ends well before the opening would have
        gates.OpenGates();
        Host.Step(10);
        // Read before closing begins, as the upper bound for the pose one frame later; a restart
        // from the fully open end would exceed it.
        var reached = gates.rightGate.LocalEulerAngles.Y;
        gates.CloseGates();
        Assert.Equal(2, Runtime.Tweens.ActiveCount); // the opening's two tweens gave way to the closing's two
        Host.Step();
        Assert.InRange(gates.rightGate.LocalEulerAngles.Y, 0.5f, reached); // from where it was, not from the open end
        Host.RunFor(0.6f); // past the end the opening had: a movement left running would swing the gates open again
        AssertPose(Vector3.Zero, gates.leftGate);
        AssertPose(Vector3.Zero, gates.rightGate);
        Assert.Equal(0, Runtime.Tweens.ActiveCount);
    }
}
