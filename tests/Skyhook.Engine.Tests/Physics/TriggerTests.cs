using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic body moved by its transform 1 unit a frame through a zone 4 units deep.</summary>
    [Theory]
    [InlineData(false, true)]  // solid mover, trigger zone
    [InlineData(true, false)]  // trigger mover, solid static zone
    [InlineData(true, true)]   // both triggers
    public void KinematicBodyCrossingAZoneEntersAndLeavesOnce(bool moverIsTrigger, bool zoneIsTrigger)
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Box("zone", new Vector3(0, 0, 10), new Vector3(4, 4, 4), zoneIsTrigger);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var mover = PhysicsScene.Box("mover", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), moverIsTrigger);
        PhysicsScene.Body(mover, kinematic: true);
        var moverLog = mover.AddComponent<ContactRecorder>();

        for (var frame = 1; frame <= 20; frame++)
        {
            mover.Transform.Position = new Vector3(0, 0, frame);
            scene.Step();
            Assert.Equal(new Vector3(0, 0, frame), mover.Transform.Position); // never pushed back
        }

        Assert.Equal(new[] { "enter zone", "exit zone" }, moverLog.Journal);
        Assert.Equal(new[] { "enter mover", "exit mover" }, zoneLog.Journal);
    }

    [Fact]
    public void DynamicBodyFallsThroughATriggerUnhinderedAndStaysInsideWhileAsleep()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var zone = PhysicsScene.Box("zone", new Vector3(0, 1.5f, 0), new Vector3(6, 3, 6), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var crate = PhysicsScene.Box("crate", new Vector3(0, 6, 0), Vector3.One);
        PhysicsScene.Body(crate);

        scene.Step(600); // long enough to land and fall asleep

        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f); // on the floor, not held up by the zone
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.Equal(new[] { "enter crate" }, zoneLog.Journal);
    }

    /// <summary>
    /// A crate resting by a corner of a zone 4 units wide, their bounding boxes overlapping
    /// either way, so only the exact test tells inside from outside: the zone turned by 45°,
    /// or grown while turned, must be tested again though no position changed.
    /// </summary>
    [Theory]
    [InlineData("turned")]
    [InlineData("grown")]
    public void AStillPairIsTestedAgainWhenAShapeChangesOrTurns(string how)
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var crate = PhysicsScene.Box("crate", new Vector3(2.3f, 0, 2.3f), Vector3.One);
        PhysicsScene.Body(crate, kinematic: true);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        if (how == "grown") zone.Transform.Rotation = turned; // its corner points past the crate
        scene.Step(3);
        var inside = how == "turned";
        Assert.Equal(inside ? new[] { "enter crate" } : Array.Empty<string>(), zoneLog.Journal);

        for (var change = 0; change < 2; change++)
        {
            var reach = change == 0 ? !inside : inside;
            if (how == "turned") zone.Transform.Rotation = reach ? Quaternion.Identity : turned;
            else zone.GetComponent<BoxCollider>()!.size = new Vector3(reach ? 5.4f : 4f, 4, reach ? 5.4f : 4f);
            var count = zoneLog.Journal.Count;
            scene.Step(3);
            Assert.Equal(reach ? "enter crate" : "exit crate", Assert.Single(zoneLog.Journal.Skip(count)));
        }
    }

    [Fact]
    public void DisablingOrDestroyingTheOtherColliderEndsTheOverlap()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Box("zone", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var a = PhysicsScene.Box("a", new Vector3(-2, 0, 0), Vector3.One);
        PhysicsScene.Body(a, kinematic: true);
        var aLog = a.AddComponent<ContactRecorder>();
        var b = PhysicsScene.Box("b", new Vector3(2, 0, 0), Vector3.One);
        PhysicsScene.Body(b, kinematic: true);
        scene.Step();
        Assert.Equal(new[] { "enter a", "enter b" }, zoneLog.Journal);

        a.GetComponent<BoxCollider>()!.Enabled = false;
        SceneObject.Destroy(b);
        scene.Step(2);

        // Both leave; the object still there hears of it too, the destroyed one does not.
        Assert.Equal(new[] { "enter a", "enter b", "exit a", "exit b" }, zoneLog.Journal);
        Assert.Equal(new[] { "enter zone", "exit zone" }, aLog.Journal);

        a.GetComponent<BoxCollider>()!.Enabled = true;
        scene.Step();
        Assert.Equal("enter a", zoneLog.Journal[^1]);

        // The zone itself torn down and another put in its place in the same frame: a hears only
        // the new one (the old one's exit would reach it inside the new zone).
        SceneObject.Destroy(zone);
        PhysicsScene.Box("zone2", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
        scene.Step(2);
        Assert.Equal(new[] { "enter zone", "exit zone", "enter zone", "enter zone2" }, aLog.Journal);
    }

    [Fact]
    public void TwoStaticCollidersNeverReportEachOther()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var wall = PhysicsScene.Box("wall", new Vector3(5, 0, 0), Vector3.One);
        scene.Step();
        wall.Transform.Position = Vector3.Zero; // moved into the zone by hand
        scene.Step(3);
        Assert.Empty(zoneLog.Journal);
    }

    [Fact]
    public void CallbacksReachTheBodyObjectOfAChildCollider()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        var plane = new SceneObject("plane");
        Runtime.Current.Scene.AddRoot(plane);
        PhysicsScene.Body(plane, kinematic: true);
        var planeLog = plane.AddComponent<ContactRecorder>();
        var wing = PhysicsScene.Box("wing", new Vector3(0, 0, 0), Vector3.One, parent: plane.Transform);
        var wingLog = wing.AddComponent<ContactRecorder>();
        Assert.Same(plane.GetComponent<Rigidbody>(), wing.GetComponent<BoxCollider>()!.AttachedRigidbody);

        plane.Transform.Position = new Vector3(0, 0, 5);
        scene.Step();

        Assert.Equal(new[] { "enter zone" }, wingLog.Journal);
        Assert.Equal(new[] { "enter zone" }, planeLog.Journal);
    }

    [Fact]
    public void A_crowd_of_overlapping_triggers_hears_every_pair_once_each_way()
    {
        using var scene = new PhysicsScene();
        var statics = new List<ContactRecorder>();
        var movers = new List<(SceneObject Object, ContactRecorder Log)>();
        for (var i = 0; i < 30; i++)
        {
            // Static and moving ones mixed in creation order, so either may be the older of a pair.
            var o = PhysicsScene.Box("t" + i, new Vector3(i * 0.02f, 0, 0), Vector3.One, trigger: true);
            var log = o.AddComponent<ContactRecorder>();
            if (i % 3 == 1) statics.Add(log);
            else { PhysicsScene.Body(o, kinematic: true, gravity: false); movers.Add((o, log)); }
        }
        scene.Step(2);
        // Two static triggers never report each other; every other pair is heard once on both sides.
        Assert.All(statics, log => Assert.Equal(movers.Count, log.Count("enter ")));
        Assert.All(movers, m => Assert.Equal(29, m.Log.Journal.Distinct().Count(e => e.StartsWith("enter "))));
        Assert.All(movers, m => Assert.Equal(29, m.Log.Count("enter ")));

        foreach (var m in movers) m.Object.Transform.Position += new Vector3(0, 50, 0);
        scene.Step(2);
        Assert.All(statics, log => Assert.Equal(movers.Count, log.Count("exit ")));
        Assert.All(movers, m => Assert.Equal(statics.Count, m.Log.Count("exit ")));
    }
}
