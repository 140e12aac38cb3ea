using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A body is swept from the very step in which it is fast for its size, whatever made it fast
/// since the last step: half a unit above a thin floor and one unit a step from passing it, a
/// body that is not swept in that one step ends up below.
/// </summary>
public class SweepTests
{
    public enum MadeFast { VelocitySet, ImpulseAdded, SweepingTurnedOn, LetGoWhileDriven }

    [Theory]
    [InlineData(MadeFast.VelocitySet)]
    [InlineData(MadeFast.ImpulseAdded)]
    [InlineData(MadeFast.SweepingTurnedOn)]
    [InlineData(MadeFast.LetGoWhileDriven)]
    public void ABodyMadeFastJustAboveAThinFloorStaysOnIt(MadeFast how)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10));
        var pellet = PhysicsScene.Sphere("pellet", Vector3.Zero, 0.1f);
        var rb = PhysicsScene.Body(pellet, gravity: false);
        var down = new Vector3(0, -60, 0);
        const int steps = 10;
        switch (how)
        {
            case MadeFast.SweepingTurnedOn:
                // Falling fast from the start, unswept until it is half a unit above the floor.
                rb.ContinuousCollision = false;
                pellet.Transform.Position = new Vector3(0, 0.5f + steps, 0);
                rb.Velocity = down;
                break;
            case MadeFast.LetGoWhileDriven:
                // Driven down by its transform, a unit a step, until half a unit above the floor.
                rb.IsKinematic = true;
                pellet.Transform.Position = new Vector3(0, 0.5f + steps, 0);
                break;
            default:
                pellet.Transform.Position = new Vector3(0, 0.5f, 0); // at rest
                break;
        }
        for (var i = 1; i <= steps; i++)
        {
            if (how == MadeFast.LetGoWhileDriven) pellet.Transform.Position = new Vector3(0, 0.5f + steps - i, 0);
            scene.Step();
        }
        Assert.Equal(0.5f, pellet.Transform.Position.Y, 2);

        switch (how)
        {
            case MadeFast.VelocitySet: rb.Velocity = down; break;
            case MadeFast.ImpulseAdded: rb.AddForce(down * rb.Mass, ForceMode.Impulse); break;
            case MadeFast.SweepingTurnedOn: rb.ContinuousCollision = true; break;
            case MadeFast.LetGoWhileDriven: rb.IsKinematic = false; break;
        }
        scene.Step(30);

        Assert.True(pellet.Transform.Position.Y > 0f, $"{how}: passed through to {pellet.Transform.Position.Y}");
    }
}
