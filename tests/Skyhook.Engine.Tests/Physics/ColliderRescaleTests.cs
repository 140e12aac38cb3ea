using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A collider takes up a new world scale at the next step, however the scale reached it: its
/// own, an ancestor's, or a move under a scaled object. Each case steps first, so the collider's
/// size has been confirmed once before it changes.
/// </summary>
public class ColliderRescaleTests
{
    public enum Change { OwnScale, ParentScale, GrandparentScale, MovedUnderScaledObject }

    public static TheoryData<Change, bool> Cases()
    {
        var data = new TheoryData<Change, bool>();
        foreach (var change in Enum.GetValues<Change>())
        {
            data.Add(change, false);
            data.Add(change, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheColliderTakesUpItsNewWorldScaleAtTheNextStep(Change change, bool onRigidbody)
    {
        using var scene = new PhysicsScene();
        var grandparent = new SceneObject("grandparent");
        Runtime.Current.Scene.AddRoot(grandparent);
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grandparent.Transform, keepWorldPose: false);
        var big = new SceneObject("big");
        big.Transform.LocalPosition = new Vector3(50, 0, 0);
        big.Transform.LocalScale = new Vector3(2f);
        Runtime.Current.Scene.AddRoot(big);
        var crate = PhysicsScene.Box("crate", Vector3.Zero, Vector3.One, parent: parent.Transform);
        if (onRigidbody) PhysicsScene.Body(crate, gravity: false);
        var collider = crate.GetComponent<BoxCollider>()!;

        scene.Step(2);
        Assert.InRange(Width(collider), 0.99f, 1.2f);

        switch (change)
        {
            case Change.OwnScale: crate.Transform.LocalScale = new Vector3(2f); break;
            case Change.ParentScale: parent.Transform.LocalScale = new Vector3(2f); break;
            case Change.GrandparentScale: grandparent.Transform.LocalScale = new Vector3(2f); break;
            case Change.MovedUnderScaledObject: crate.Transform.SetParent(big.Transform, keepWorldPose: false); break;
        }
        scene.Step();

        Assert.InRange(Width(collider), 1.99f, 2.3f);
    }

    private static float Width(Collider c)
    {
        var (min, max) = c.Bounds;
        return max.X - min.X;
    }
}
