using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void ADroppedBodyReportsOneContactBegunOnBothSides()
    {
        using var scene = new PhysicsScene();
        // Centred at -0.5 with a height of 1, the floor has its top at y = 0.
        var floor = PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<ContactRecorder>();
        var crate = PhysicsScene.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        PhysicsScene.Body(crate);
        var crateLog = crate.AddComponent<ContactRecorder>();

        scene.Step(240);

        // The crate rests on the floor for many frames, yet a single entry is allowed: only the
        // start of a contact is recorded.
        Assert.Equal(new[] { "contact floor" }, crateLog.Journal);
        Assert.Equal(new[] { "contact crate" }, floorLog.Journal);
        // A unit crate rests with its centre at 0.5. The range leaves room for slight sinking or
        // separation.
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.52f);
    }

    [Fact]
    public void AFastSmallBodyDoesNotTunnelThroughAThinFloor()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("floor", new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10));
        var pellet = PhysicsScene.Sphere("pellet", new Vector3(0, 5, 0), 0.1f);
        var rb = PhysicsScene.Body(pellet);
        rb.Velocity = new Vector3(0, -60, 0);

        scene.Step(120);

        Assert.True(pellet.Transform.Position.Y > 0f, $"fell through to {pellet.Transform.Position.Y}");
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOneOutOfItsWay()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = PhysicsScene.Box("crate", new Vector3(0, 0.5f, 3), Vector3.One);
        PhysicsScene.Body(crate);
        var pusher = PhysicsScene.Box("pusher", new Vector3(0, 0.5f, 0), Vector3.One);
        PhysicsScene.Body(pusher, kinematic: true);
        scene.Step(30);

        for (var frame = 1; frame <= 60; frame++)
        {
            // The pusher moves 0.1 per frame and its front face reaches the crate's back face, at
            // z = 2.5, when its centre is at 2.
            pusher.Transform.Position = new Vector3(0, 0.5f, frame * 0.1f);
            scene.Step();
        }

        // The pusher ends at z = 6 with its front face at 6.5, so the crate's centre should be
        // near 7.
        Assert.True(crate.Transform.Position.Z > 6.9f, $"crate at {crate.Transform.Position}");
        // Exact equality holds because pushing the crate must not move a kinematic body back.
        Assert.Equal(new Vector3(0, 0.5f, 6f), pusher.Transform.Position);
    }

    /// <summary>
    /// Force is divided by mass and spread over the step: 12 / 2 / 60 = 0.1. Acceleration ignores
    /// mass, Impulse divides by mass only, and VelocityChange applies as given.
    /// </summary>
    public static TheoryData<ForceMode, Vector3> ForceCases => new()
    {
        // mass 2, force (0, 0, 12): Δv after the next step.
        { ForceMode.Force, new Vector3(0, 0, 12f / 2f / 60f) },
        { ForceMode.Acceleration, new Vector3(0, 0, 12f / 60f) },
        { ForceMode.Impulse, new Vector3(0, 0, 6f) },
        { ForceMode.VelocityChange, new Vector3(0, 0, 12f) },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void ForcesChangeTheVelocityByTheirModeInTheNextStep(ForceMode mode, Vector3 expected)
    {
        using var scene = new PhysicsScene();
        var crate = PhysicsScene.Box("crate", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(crate, gravity: false);
        rb.Mass = 2f;
        rb.AngularDrag = 0f;
        scene.Step();

        rb.AddForce(new Vector3(0, 0, 12), mode);
        Assert.Equal(Vector3.Zero, rb.Velocity); // nothing before the step
        scene.Step();

        Assert.Equal(expected.Z, rb.Velocity.Z, 4);
        scene.Step();
        Assert.Equal(expected.Z, rb.Velocity.Z, 4); // applied once
    }

    [Fact]
    public void AnImpulseAddedBeforeTheBodyJoinsTheWorldActsInItsFirstStep()
    {
        using var scene = new PhysicsScene();
        var crate = new SceneObject("crate");
        crate.AddComponent<BoxCollider>();
        var rb = crate.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AddForce(new Vector3(0, 0, 12), ForceMode.VelocityChange);
        Runtime.Current.Scene.AddRoot(crate);

        scene.Step();

        Assert.Equal(12f, rb.Velocity.Z, 4);
    }

    [Fact]
    public void FrozenAxesStayPutAndDragSlowsTheBody()
    {
        using var scene = new PhysicsScene();
        var crate = PhysicsScene.Box("crate", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(crate, gravity: false);
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        scene.Step();
        rb.Velocity = new Vector3(3, 0, 3);
        rb.AngularVelocity = new Vector3(1, 2, 3);
        scene.Step(30);
        Assert.Equal(0f, crate.Transform.Position.X);
        Assert.True(crate.Transform.Position.Z > 1f);
        Assert.Equal(Quaternion.Identity, crate.Transform.Rotation);

        rb.Drag = 5f;
        var before = rb.Velocity.Z;
        scene.Step(60);
        Assert.True(rb.Velocity.Z < before * 0.05f, $"{rb.Velocity.Z} of {before}");
    }

    [Fact]
    public void MovingTheTransformOfADynamicBodyPlacesItThere()
    {
        using var scene = new PhysicsScene();
        var crate = PhysicsScene.Box("crate", Vector3.Zero, Vector3.One);
        var rb = PhysicsScene.Body(crate, gravity: false);
        scene.Step();
        crate.Transform.Position = new Vector3(5, 5, 5);
        rb.Rotation = Rotation.Euler(0, 180, 0);
        scene.Step();
        Assert.Equal(new Vector3(5, 5, 5), crate.Transform.Position);
        Assert.True(Quaternion.Dot(Rotation.Euler(0, 180, 0), crate.Transform.Rotation) > 0.9999f);
    }
}

/// <summary>
/// A broken contact lingers for a few steps before it counts as ended: a body that bounces
/// straight back is still in the same contact, one that comes back later begins a new one,
/// however often that happens.
/// </summary>
public class ContactGraceTests
{
    [Theory]
    [InlineData(0.04f, 1)] // a hop that lands again within the grace
    [InlineData(3f, 3)] // two drops, each long enough for the contact to end
    public void AContactBeginsAgainOnlyAfterItsGraceRanOut(float lift, int contacts)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = PhysicsScene.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = PhysicsScene.Body(crate);
        var log = crate.AddComponent<ContactRecorder>();
        scene.Step(60);

        for (var drop = 0; drop < 2; drop++)
        {
            crate.Transform.Position = new Vector3(0, 0.5f + lift, 0);
            rb.Velocity = Vector3.Zero;
            scene.Step(120);
        }

        Assert.Equal(contacts, log.Count("contact floor"));
        Assert.Equal(contacts, log.Journal.Count);
    }
}

/// <summary>
/// A collider on a mesh touches it through many shape pairs at once (one per triangle under
/// it), which begin and end as it slides: the contact of the two colliders begins once, when
/// the first of them does, and ends only when the last of them has.
/// </summary>
public class MeshContactCountTests
{
    [Theory]
    [InlineData(false, 1)] // lands across several triangles and slides over many more
    [InlineData(true, 2)] // the same, then lifted off past the grace and landed again
    public void OneContactBeginsPerColliderPairWhateverItsTrianglesDo(bool landAgain, int contacts)
    {
        using var scene = new PhysicsScene();
        var ground = new SceneObject("ground");
        ground.AddComponent<MeshCollider>().sharedMesh = MeshFixtures.Grid(12, 1f);
        Runtime.Current.Scene.AddRoot(ground);
        var groundLog = ground.AddComponent<ContactRecorder>();
        // Off the grid lines in x and z, so that it rests on parts of four squares (eight triangles).
        var crate = PhysicsScene.Box("crate", new Vector3(-3.3f, 0.8f, 0.4f), new Vector3(1.6f, 1f, 1.6f));
        var rb = PhysicsScene.Body(crate);
        var crateLog = crate.AddComponent<ContactRecorder>();
        scene.Step(30);

        for (var f = 0; f < 90; f++)
        {
            rb.Velocity = new Vector3(4f, rb.Velocity.Y, 0f);
            scene.Step();
        }
        Assert.InRange(crate.Transform.Position.X, 1f, 5f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
        if (landAgain)
        {
            crate.Transform.Position = new Vector3(0.4f, 3f, 0.4f);
            rb.Velocity = Vector3.Zero;
            scene.Step(120);
        }

        Assert.Equal(Enumerable.Repeat("contact ground", contacts), crateLog.Journal);
        Assert.Equal(Enumerable.Repeat("contact crate", contacts), groundLog.Journal);
    }
}

/// <summary>
/// Contacts reach the components that handle them however the object came by them: added
/// after it joined the world, copied with it, or kept while others of its components go.
/// </summary>
public class ContactHandlerTests
{
    private sealed class Plain : Component { }

    public enum Change { HandlerAddedLater, ObjectCopied, OtherComponentDestroyed, HandlerOnTheBodyAbove }

    [Theory]
    [InlineData(Change.HandlerAddedLater)]
    [InlineData(Change.ObjectCopied)]
    [InlineData(Change.OtherComponentDestroyed)]
    [InlineData(Change.HandlerOnTheBodyAbove)]
    public void TheHandlerHearsTheContact(Change change)
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = PhysicsScene.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        PhysicsScene.Body(crate);
        ContactRecorder log;
        switch (change)
        {
            case Change.HandlerAddedLater:
                scene.Step(60); // landed, heard by nobody
                log = crate.AddComponent<ContactRecorder>();
                crate.Transform.Position = new Vector3(0, 3, 0);
                break;
            case Change.ObjectCopied:
                crate.AddComponent<ContactRecorder>();
                crate.Transform.Position = new Vector3(-3, 3, 0);
                var copy = SceneObject.Instantiate(crate);
                copy.Transform.Position = new Vector3(3, 3, 0);
                log = copy.GetComponent<ContactRecorder>()!;
                break;
            case Change.OtherComponentDestroyed:
                log = crate.AddComponent<ContactRecorder>();
                var plain = crate.AddComponent<Plain>();
                scene.Step();
                SceneObject.Destroy(plain);
                break;
            default:
                // The crate stands on a foot, a collider on a child object: the foot's contact
                // reaches the handler on the body's object, once, however long the crate rests.
                // (Worked out again from the moving body's world pose, the foot's place in the
                // body would differ in its last bits and have it rebuilt, and begun, each step.)
                PhysicsScene.Box("crate foot", new Vector3(0, -0.6f, 0), new Vector3(0.8f, 0.2f, 0.8f), parent: crate.Transform);
                log = crate.AddComponent<ContactRecorder>();
                break;
        }

        scene.Step(120);

        Assert.Equal(new[] { "contact floor" }, log.Journal);
    }
}
