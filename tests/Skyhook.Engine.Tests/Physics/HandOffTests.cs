/*
 * Follows colliders as their objects are instantiated, switched off and on, destroyed, reparented
 * or moved through a parent. Trigger journals show when a body enters or leaves the world, while
 * body positions and collider bounds show where it is. Hierarchy changes are made between steps,
 * and the next steps must pick them up.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>Bodies enter the world with their objects and leave with them; moved hierarchies are followed.</summary>
public class HandOffTests
{
    [Fact]
    public void AnInstantiatedTemplateEntersTheWorldAndItsCopyLeavesWithItsObject()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Box("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        // Never added to the scene's roots, so only its copies can be heard by the zone.
        var template = new SceneObject("passenger");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().IsKinematic = true;
        Assert.Null(template.GetComponent<BoxCollider>()!.AttachedRigidbody); // a template is not in the world

        var copy = SceneObject.Instantiate(template);
        Assert.NotNull(copy.GetComponent<BoxCollider>()!.AttachedRigidbody); // in the world inside the call
        scene.Step();
        Assert.Equal(new[] { "enter passenger" }, zoneLog.Journal);

        // Nothing moves in this test: the copy stays inside the zone, so the exits and the second
        // enter come only from leaving and rejoining the world.
        copy.SetActive(false);
        scene.Step();
        Assert.Equal(new[] { "enter passenger", "exit passenger" }, zoneLog.Journal);
        copy.SetActive(true);
        scene.Step();
        SceneObject.Destroy(copy);
        scene.Step(2);
        Assert.Equal(new[] { "enter passenger", "exit passenger", "enter passenger", "exit passenger" }, zoneLog.Journal);
    }

    [Fact]
    public void KinematicAndStaticBodiesFollowTheirParentsAndReparenting()
    {
        using var scene = new PhysicsScene();
        var seat = SceneObject.Create("seat");
        var rider = PhysicsScene.Box("rider", new Vector3(5, 0, 0), Vector3.One);
        var riderBody = PhysicsScene.Body(rider, kinematic: true);
        var sign = PhysicsScene.Box("sign", new Vector3(0, 2, 0), Vector3.One, parent: seat.Transform);
        scene.Step();

        // Keeping the world pose leaves the rider at (5, 0, 0) under a seat at the origin, so
        // moving the seat 10 along z must carry it to (5, 0, 10).
        rider.Transform.SetParent(seat.Transform, keepWorldPose: true);
        seat.Transform.Position = new Vector3(0, 0, 10);
        scene.Step();

        Assert.True(Vector3.Distance(new Vector3(5, 0, 10), riderBody.Position) < 1e-5f, $"rider body at {riderBody.Position}");
        // The sign has no body of its own, so its place is read from the centre of its bounds.
        var (min, max) = sign.GetComponent<BoxCollider>()!.Bounds;
        Assert.Equal(new Vector3(0, 2, 10), (min + max) / 2);
    }

    [Fact]
    public void AChildColliderOfABodyMovesWithItsObject()
    {
        using var scene = new PhysicsScene();
        var plane = SceneObject.Create("plane");
        PhysicsScene.Body(plane, kinematic: true);
        var magnet = PhysicsScene.Box("magnet", new Vector3(0, -1, 0), Vector3.One, trigger: true, parent: plane.Transform);
        var magnetLog = magnet.AddComponent<ContactRecorder>();
        // The crate spans y -4.5 to -3.5 and the magnet -1.5 to -0.5, a gap of 2, so the journal
        // must start empty.
        PhysicsScene.Box("crate", new Vector3(0, -4, 0), Vector3.One);
        scene.Step();
        Assert.Empty(magnetLog.Journal);

        // At -3.5 the magnet spans -4 to -3 and overlaps the crate by 0.5. Only the child's local
        // position changes, so the collider's place within the body has to be refreshed though the
        // body itself has not moved.
        magnet.Transform.LocalPosition = new Vector3(0, -3.5f, 0); // lowered on its own, the body stays
        scene.Step(2);
        Assert.Equal(new[] { "enter crate" }, magnetLog.Journal);
        Assert.Equal(Vector3.Zero, plane.Transform.Position);
    }
}
