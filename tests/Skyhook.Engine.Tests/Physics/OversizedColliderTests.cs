using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// Sizes Jitter cannot hold (a bounding box too large for it): the collider stays out of the
/// world with a warning naming its object, nothing of it stays half-registered, and the rest of
/// the world goes on reporting as before.
/// </summary>
public class OversizedColliderTests
{
    public static TheoryData<string> Cases => new()
    {
        "trigger box sized 1e20", "solid box sized 1e20", "sphere on an object scaled 1e20",
        "trigger on a body, sized 1e20", "box grown to 1e20 after it entered",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_collider_too_large_for_the_world_is_left_out_and_the_frame_goes_on(string what)
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var huge = new SceneObject("huge");
        huge.Transform.Position = new Vector3(30, 0, 0);
        switch (what)
        {
            case "trigger box sized 1e20":
                var tb = huge.AddComponent<BoxCollider>(); tb.size = new Vector3(1e20f); tb.isTrigger = true; break;
            case "solid box sized 1e20":
                huge.AddComponent<BoxCollider>().size = new Vector3(1e20f); break;
            case "sphere on an object scaled 1e20":
                huge.Transform.LocalScale = new Vector3(1e20f); huge.AddComponent<SphereCollider>(); break;
            case "trigger on a body, sized 1e20":
                var bb = huge.AddComponent<BoxCollider>(); bb.size = new Vector3(1e20f); bb.isTrigger = true;
                PhysicsScene.Body(huge, kinematic: true); break;
            case "box grown to 1e20 after it entered":
                huge.AddComponent<BoxCollider>().isTrigger = true; break;
        }
        Runtime.Current.Scene.AddRoot(huge);
        var mover = PhysicsScene.Box("mover", new Vector3(0, 0, -10), Vector3.One);
        PhysicsScene.Body(mover, kinematic: true, gravity: false);
        scene.Step();
        if (what.Contains("after")) { huge.GetComponent<BoxCollider>()!.size = new Vector3(1e20f); }

        for (var i = 0; i < 3; i++) scene.Step();
        Assert.Contains(scene.Warnings, w => w.Contains("'huge'"));
        var collider = huge.GetComponent<Collider>()!;
        Assert.Equal(default, collider.Bounds);

        // The world still works: a body crossing the zone enters and leaves it.
        mover.Transform.Position = Vector3.Zero;
        scene.Step(2);
        mover.Transform.Position = new Vector3(0, 0, 10);
        scene.Step(2);
        Assert.Equal(new[] { "enter mover", "exit mover" }, zoneLog.Journal);

        // Brought back to a sane size, it joins the world; destroyed, it leaves it cleanly.
        if (collider is BoxCollider box) box.size = Vector3.One;
        huge.Transform.LocalScale = Vector3.One;
        scene.Step();
        if (collider is BoxCollider) Assert.NotEqual(default, collider.Bounds);
        SceneObject.Destroy(huge);
        scene.Step(2);
    }
}
