using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// Bodies of two separate hierarchies collide, unless a joint between them says otherwise: the
/// joint's setting holds however the joint, its setting or the hierarchies change.
/// </summary>
public class JointedPairTests
{
    public enum Change { JointLetsThemCollide, JointDisabled, JointedLater, JoinedOneHierarchy, AnotherBodyJointed }

    [Theory]
    [InlineData(Change.JointLetsThemCollide, true)]
    [InlineData(Change.JointDisabled, true)]
    [InlineData(Change.JointedLater, false)]
    [InlineData(Change.JoinedOneHierarchy, false)]
    [InlineData(Change.AnotherBodyJointed, false)]
    public void AJointBetweenTwoHierarchiesDecidesWhetherTheyCollide(Change change, bool collideAfter)
    {
        using var scene = new PhysicsScene();
        // Two overlapping boxes at rest, without gravity: nothing moves them but their contact.
        var a = PhysicsScene.Box("a", new Vector3(0, 3, 0), Vector3.One);
        PhysicsScene.Body(a, gravity: false);
        var b = PhysicsScene.Box("b", new Vector3(0.5f, 3, 0), Vector3.One);
        var bBody = PhysicsScene.Body(b, gravity: false);
        var contacts = b.AddComponent<ContactRecorder>();
        var third = PhysicsScene.Box("third", new Vector3(0, 6, 0), Vector3.One);
        PhysicsScene.Body(third, gravity: false);
        CharacterJoint? joint = null;
        if (change != Change.JointedLater) joint = Joint(b, a);
        scene.Step(20);
        if (change == Change.JointedLater)
        {
            // They touched before the joint came; put back where they began, at rest, and jointed
            // there, they must stay at rest.
            Assert.Equal(new[] { "contact a" }, contacts.Journal);
            foreach (var (o, at) in new[] { (a, new Vector3(0, 3, 0)), (b, new Vector3(0.5f, 3, 0)) })
            {
                var rb = o.GetComponent<Rigidbody>()!;
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
                o.Transform.Position = at;
                o.Transform.Rotation = Quaternion.Identity;
            }
            Joint(b, a);
            scene.Step(20);
            Assert.True(bBody.Velocity.Length() < 1e-3f, $"pushed apart at {bBody.Velocity} though jointed");
            return;
        }
        Assert.Empty(contacts.Journal);
        Assert.True(bBody.Velocity.Length() < 1e-4f, "kept apart while jointed");

        switch (change)
        {
            case Change.JointLetsThemCollide: joint!.enableCollision = true; break;
            case Change.JointDisabled: joint!.Enabled = false; break;
            case Change.JoinedOneHierarchy: b.Transform.SetParent(a.Transform, keepWorldPose: true); joint!.Enabled = false; break;
            case Change.AnotherBodyJointed: Joint(third, a); break;
        }
        scene.Step(20);
        if (collideAfter) Assert.Equal(new[] { "contact a" }, contacts.Journal);
        else
        {
            Assert.Empty(contacts.Journal);
            Assert.True(bBody.Velocity.Length() < 1e-4f, "pushed apart though kept apart");
        }
    }

    private static CharacterJoint Joint(SceneObject own, SceneObject other)
    {
        var joint = own.AddComponent<CharacterJoint>();
        joint.connectedBody = other.GetComponent<Rigidbody>();
        return joint;
    }
}
