using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A kinematic body with nothing to touch (an animated bone whose collider is off) is left out of
/// Jitter's work, yet behaves as if it had been driven all along: while parked it reports its
/// drive's velocity and pose, and let go, given its collider, or jointed to a body let go, it
/// moves on exactly as a driven one does.
/// </summary>
public class ParkedBodyTests
{
    public static TheoryData<string> Releases => new() { "let go", "collider enabled", "parent let go", "teleported then let go" };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_parked_bone_moves_as_a_driven_one_before_and_after_it_leaves_the_park(string release)
    {
        var parked = Fly(release, park: true);
        var driven = Fly(release, park: false);
        Assert.Equal(driven.Count, parked.Count);
        for (var i = 0; i < driven.Count; i++)
            Assert.True(Vector3.Distance(driven[i], parked[i]) < 1e-3f, $"{release}, sample {i}: {parked[i]} where a driven bone has {driven[i]}");
    }

    /// <summary>
    /// A bone hanging from a kinematic parent carried along at 6 m/s and turning, with its collider
    /// off; then released. The bone's pose and velocity, frame by frame.
    /// </summary>
    private static List<Vector3> Fly(string release, bool park)
    {
        using var scene = new PhysicsScene();
        scene.Host.Runtime.Physics.ParkIdleBodies = park;
        PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 3, 0);
        var parentBody = PhysicsScene.Body(parent, kinematic: true, gravity: false);
        Runtime.Current.Scene.AddRoot(parent);
        var bone = new SceneObject("bone");
        bone.Transform.SetParent(parent.Transform, keepWorldPose: false);
        bone.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var box = bone.AddComponent<BoxCollider>();
        box.size = new Vector3(0.2f, 0.4f, 0.2f);
        box.Enabled = false;
        var body = PhysicsScene.Body(bone, kinematic: true, gravity: false);
        var joint = bone.AddComponent<CharacterJoint>();
        joint.connectedBody = parentBody;
        joint.anchor = new Vector3(0, 0.25f, 0);
        joint.axis = Vector3.UnitY;
        scene.Step();

        var samples = new List<Vector3>();
        void Sample()
        {
            samples.Add(bone.Transform.Position);
            samples.Add(body.Position);
            samples.Add(body.Velocity);
            samples.Add(body.AngularVelocity);
        }
        for (var i = 0; i < 20; i++)
        {
            parent.Transform.Position += new Vector3(0.1f, 0, 0);
            bone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.02f);
            scene.Step();
            Sample();
        }
        parent.Transform.Position += new Vector3(0.1f, 0, 0);
        switch (release)
        {
            case "let go": body.IsKinematic = false; body.UseGravity = true; break;
            case "collider enabled": box.Enabled = true; break;
            case "parent let go": box.Enabled = true; body.IsKinematic = false; parentBody.IsKinematic = false; body.UseGravity = parentBody.UseGravity = true; break;
            case "teleported then let go": body.Position = new Vector3(20, 3, 0); body.IsKinematic = false; break;
        }
        for (var i = 0; i < 30; i++)
        {
            if (release == "collider enabled") parent.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Step();
            Sample();
        }
        return samples;
    }
}
