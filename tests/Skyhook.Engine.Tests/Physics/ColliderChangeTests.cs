using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A rigid body's collider resized between steps is rebuilt at its new size, whichever of the
/// body's colliders it is, after colliders joined or left the body.
/// </summary>
public class ColliderChangeTests
{
    public enum Before { OneCollider, TwoColliders, SecondLeft, SecondJoined }

    [Theory]
    [InlineData(Before.OneCollider)]
    [InlineData(Before.TwoColliders)]
    [InlineData(Before.SecondLeft)]
    [InlineData(Before.SecondJoined)]
    public void AResizedColliderOfABodyIsRebuiltAtItsNewSize(Before before)
    {
        using var scene = new PhysicsScene();
        var crate = PhysicsScene.Box("crate", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(crate, gravity: false);
        var own = crate.GetComponent<BoxCollider>()!;
        BoxCollider? second = null;
        if (before != Before.OneCollider)
        {
            var side = PhysicsScene.Box("side", new Vector3(3, 0, 0), Vector3.One, parent: crate.Transform);
            second = side.GetComponent<BoxCollider>()!;
            if (before == Before.SecondJoined) second.Enabled = false;
        }
        scene.Step(2);
        if (before == Before.SecondLeft) second!.Enabled = false;
        if (before == Before.SecondJoined) second!.Enabled = true;
        scene.Step(2);

        // The one that changes: the collider that stayed, or the one that joined last.
        var resized = before is Before.TwoColliders or Before.SecondJoined ? second! : own;
        resized.size = new Vector3(2, 1, 1);
        scene.Step();

        var (min, max) = resized.Bounds;
        Assert.InRange(max.X - min.X, 1.99f, 2.3f);
    }
}
