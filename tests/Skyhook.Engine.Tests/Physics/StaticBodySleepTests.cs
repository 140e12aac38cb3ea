using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A collider without a rigid body is a static body that Jitter keeps asleep, wherever it was
/// placed and after it is moved: an awake static body has its shapes refreshed and paired in
/// the broad phase every step. Asleep, it still holds what lands on it, and a body resting on
/// it still follows when it is moved away.
/// </summary>
public class StaticBodySleepTests
{
    public enum Floor { AtOrigin, Placed, PlacedAndTurned, Mesh }

    [Theory]
    [InlineData(Floor.AtOrigin)]
    [InlineData(Floor.Placed)]
    [InlineData(Floor.PlacedAndTurned)]
    [InlineData(Floor.Mesh)]
    public void AStaticColliderSleepsAndStillHoldsAndDropsWhatRestsOnIt(Floor kind)
    {
        using var scene = new PhysicsScene();
        var at = kind == Floor.AtOrigin ? Vector3.Zero : new Vector3(5, -2, 3);
        var floor = MakeFloor(kind, at);
        var crate = PhysicsScene.Box("crate", at + new Vector3(0, 1, 0), Vector3.One);
        PhysicsScene.Body(crate);
        var body = floor.GetComponent<Collider>()!.PhysicsState!.Body!;

        scene.Step(2);
        Assert.True(body.IsStatic);
        Assert.False(body.Jitter.IsActive);

        // Long enough for the crate to land and fall asleep on it.
        scene.Step(240);
        Assert.False(body.Jitter.IsActive);
        Assert.InRange(crate.Transform.Position.Y, at.Y + 0.4f, at.Y + 0.6f);

        floor.Transform.Position -= new Vector3(0, 3, 0);
        scene.Step(60);
        Assert.False(body.Jitter.IsActive);
        Assert.InRange(crate.Transform.Position.Y, at.Y - 2.6f, at.Y - 2.4f);
    }

    private static SceneObject MakeFloor(Floor kind, Vector3 at)
    {
        if (kind != Floor.Mesh)
        {
            var box = PhysicsScene.Box("floor", at - new Vector3(0, 0.5f, 0), new Vector3(10, 1, 10));
            if (kind == Floor.PlacedAndTurned) box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            return box;
        }
        var o = new SceneObject("floor");
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshCollider>().sharedMesh = MeshFixtures.Grid(4, 2.5f);
        Runtime.Current.Scene.AddRoot(o);
        return o;
    }
}
