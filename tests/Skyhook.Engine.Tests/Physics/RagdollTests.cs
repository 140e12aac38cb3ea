/*
 * Tests jointed bodies, mostly on a three-bone ragdoll that is switched between following its
 * animated transforms and falling under physics. Animated and Limp flip the animator, colliders,
 * joints and bodies together, and WorstJointGap then measures from the transforms whether the
 * bones still hang together. The later tests use plain boxes to check when bodies of one hierarchy
 * may collide, and a joint without bodies to check that the world keeps stepping.
 */
using System.Numerics;
using Skyhook.Engine.Animation;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>Hips at the root, a spine above, a head above that; each bone a body, a collider and (but the hips) a joint to its parent.</summary>
    private sealed class Ragdoll
    {
        public readonly SceneObject Hips;
        public readonly Animator Animator;
        public readonly Transform Spine;
        public readonly List<Rigidbody> Bodies = new();
        public readonly List<Collider> Colliders = new();
        public readonly List<CharacterJoint> Joints = new();

        /// <summary>
        /// Builds from the root up, since each bone's joint looks up the Rigidbody of its parent.
        /// With the hips at y = 3, the spine stands at 3.5 and the head at 4.
        /// </summary>
        public Ragdoll(Vector3 at)
        {
            Hips = Bone("hips", null, at, 0.2f);
            var spine = Bone("spine", Hips, new Vector3(0, 0.5f, 0), 0.18f);
            Bone("head", spine, new Vector3(0, 0.5f, 0), 0.15f);
            Spine = spine.Transform;
            // A bow of the spine, over and over, while the body is animated.
            Animator = Hips.AddComponent<Animator>();
            var bow = new AnimationClip
            {
                Id = "bow", loop = true, length = 1f,
                curves =
                {
                    new AnimationCurve
                    {
                        // The path repeats the name given to the spine bone, so the two must
                        // change together. The first and last keys are equal, so the loop restarts
                        // without a jump.
                        path = "spine", property = AnimatedProperty.LocalRotation,
                        keys = { new Keyframe { time = 0f, value = new[] { 0f, 0f, 0f } }, new Keyframe { time = 0.5f, value = new[] { 40f, 0f, 0f } }, new Keyframe { time = 1f, value = new[] { 0f, 0f, 0f } } },
                    },
                },
            };
            Animator.states.Add(new AnimatorState { name = "Bow", clip = bow });
            Animator.defaultState = "Bow";
        }

        /// <summary>
        /// Makes one bone and records its parts in the lists that Animated, Limp and WorstJointGap
        /// walk. A bone without a parent becomes a scene root and gets no joint.
        /// </summary>
        private SceneObject Bone(string name, SceneObject? parent, Vector3 local, float radius)
        {
            var o = new SceneObject(name);
            o.Transform.LocalPosition = local;
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.radius = radius;
            capsule.height = 0.45f;
            Colliders.Add(capsule);
            Bodies.Add(o.AddComponent<Rigidbody>());
            if (parent is not null)
            {
                var joint = o.AddComponent<CharacterJoint>();
                joint.connectedBody = parent.GetComponent<Rigidbody>();
                // Half the 0.5 spacing between bones, so the joint sits midway: the spine's 3.5 -
                // 0.25 and the hips' 3 + 0.25 are the same point. WorstJointGap relies on this.
                joint.anchor = new Vector3(0, -0.25f, 0);
                joint.axis = Vector3.UnitY;
                Joints.Add(joint);
                // The pose is not kept, so the local position set above becomes the offset from
                // the parent.
                o.Transform.SetParent(parent.Transform, keepWorldPose: false);
            }
            else Runtime.Current.Scene.AddRoot(o);
            return o;
        }

        /// <summary>
        /// Hands the bones to their transforms: kinematic bodies without gravity follow whatever
        /// the animator or the test writes, and with the colliders off nothing touches them.
        /// </summary>
        public void Animated()
        {
            Animator.Enabled = true;
            foreach (var c in Colliders) c.Enabled = false;
            foreach (var j in Joints) { j.enableProjection = false; j.enableCollision = false; }
            foreach (var b in Bodies) { b.Constraints = RigidbodyConstraints.None; b.IsKinematic = true; b.UseGravity = false; }
        }

        /// <summary>
        /// Hands the bones to physics. The animator goes off too, or it would go on writing the
        /// spine's rotation against the simulated body.
        /// </summary>
        public void Limp()
        {
            Animator.Enabled = false;
            foreach (var c in Colliders) c.Enabled = true;
            foreach (var j in Joints) { j.enableProjection = true; j.enableCollision = true; }
            foreach (var b in Bodies) { b.IsKinematic = false; b.UseGravity = true; }
        }

        /// <summary>
        /// Returns the largest distance between a child's anchor and the matching point on its
        /// parent, or 0 without joints. A joint with no connected body would throw here.
        /// </summary>
        public float WorstJointGap()
        {
            var worst = 0f;
            foreach (var j in Joints)
            {
                var a = j.Transform.TransformPoint(j.anchor);
                var parent = j.connectedBody!.Transform;
                // The child's anchor seen from the parent: 0.25 above its centre. It must match
                // the anchor and spacing set when the bones are built.
                var b = parent.TransformPoint(new Vector3(0, 0.25f, 0));
                worst = MathF.Max(worst, Vector3.Distance(a, b));
            }
            return worst;
        }
    }

    [Fact]
    public void ARagdollSwitchesBetweenAnimatedAndLimp()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ragdoll = new Ragdoll(new Vector3(0, 3, 0));
        ragdoll.Animated();
        scene.Step(30);

        // Animated: the bones hang where their transforms put them and follow them, the spine bowing.
        Assert.All(ragdoll.Joints, j => Assert.True(j.IsBuilt));
        var spineBody = ragdoll.Spine.GetComponent<Rigidbody>()!;
        // The dot product of two equal rotations is 1; above 0.9999 they differ by less than about
        // 1.6 degrees.
        Assert.True(Quaternion.Dot(ragdoll.Spine.Rotation, spineBody.Rotation) > 0.9999f, "the spine's body follows its animated bone");
        Assert.True(ragdoll.Spine.LocalEulerAngles.X > 5f, "the spine bows");
        // Compared exactly: a kinematic root must not have its transform nudged by the simulation.
        Assert.Equal(3f, ragdoll.Hips.Transform.Position.Y);
        ragdoll.Hips.Transform.Position = new Vector3(1, 3, 0);
        scene.Step(5);
        Assert.Equal(new Vector3(1, 3, 0), ragdoll.Hips.Transform.Position);
        Assert.All(ragdoll.Colliders, c => Assert.Null(c.AttachedRigidbody)); // colliders off: out of the world

        // Limp: the bones fall together and come to rest on the floor, still jointed.
        ragdoll.Limp();
        scene.Step(240);
        // The floor's top is at y = 0 and the hips started at 3. The range leaves room for
        // whichever way the bones come to lie.
        Assert.InRange(ragdoll.Hips.Transform.Position.Y, 0f, 0.6f);
        Assert.True(ragdoll.WorstJointGap() < 0.1f, $"joint gap {ragdoll.WorstJointGap()}");
        foreach (var b in ragdoll.Bodies) Assert.True(b.Transform.Position.Y > -0.01f, $"{b.Name} below the floor");

        // Animated again: bones stop where they are and follow their transforms again.
        Assert.False(ragdoll.Animator.Enabled);
        ragdoll.Animated();
        scene.Step();
        // Read one step after the switch, so the comparison covers only frames in which the bodies
        // were already kinematic.
        var rest = ragdoll.Hips.Transform.Position;
        scene.Step(30);
        Assert.Equal(rest, ragdoll.Hips.Transform.Position);
        ragdoll.Hips.Transform.Position = rest + new Vector3(0, 2, 0);
        scene.Step();
        Assert.Equal(rest + new Vector3(0, 2, 0), ragdoll.Hips.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARagdollMovedBeforeItsFirstStepKeepsItsJointsWhereItsBonesAre(bool limp)
    {
        using var scene = new PhysicsScene();
        var ragdoll = new Ragdoll(new Vector3(0, 3, 0));
        if (limp) ragdoll.Limp(); else ragdoll.Animated();
        // Placed after its bones came into the world and before the world first stepped, as a
        // template instance placed by code is.
        ragdoll.Hips.Transform.Position = new Vector3(6, 10, 2);
        scene.Step(20);
        if (!limp)
        {
            Assert.Equal(new Vector3(6, 10, 2), ragdoll.Hips.Transform.Position);
            ragdoll.Animator.Enabled = false;
            // The spine turns about its own centre, not its joint: a bow of 40 degrees moves the
            // anchor by 2 × 0.25 × sin 20°, about 0.17, which alone exceeds the 0.1 allowed below.
            ragdoll.Spine.LocalRotation = Quaternion.Identity; // straight, so the joints start closed
            // Lets the kinematic bodies take up the straightened pose before they are let go.
            scene.Step();
            ragdoll.Limp();
            scene.Step(20);
        }
        Assert.True(ragdoll.WorstJointGap() < 0.1f, $"joint gap {ragdoll.WorstJointGap()}");
    }

    [Fact]
    public void BonesOfOneRagdollDoNotCollideUnlessTheirJointSaysSo()
    {
        using var scene = new PhysicsScene();
        // Two overlapping bones of one hierarchy, jointed, without gravity: overlapping bones would fly apart.
        var ragdoll = new Ragdoll(new Vector3(0, 3, 0));
        // Neighbouring centres are 0.5 apart and the radii now add up to 0.8, so the capsules
        // overlap deeply. Neither Animated nor Limp is called, as both would set the joints'
        // enableCollision.
        foreach (var c in ragdoll.Colliders) ((CapsuleCollider)c).radius = 0.4f;
        foreach (var b in ragdoll.Bodies) b.UseGravity = false;
        // With the bow off, only a contact between the bones could set them moving.
        ragdoll.Animator.Enabled = false;
        scene.Step(60);
        Assert.True(ragdoll.WorstJointGap() < 1e-3f, $"joint gap {ragdoll.WorstJointGap()}");
        Assert.All(ragdoll.Bodies, b => Assert.True(b.Velocity.Length() < 1e-3f, $"{b.Name} moves at {b.Velocity}"));
    }

    [Theory]
    [InlineData("joint lets them collide")]
    [InlineData("child leaves the hierarchy")]
    public void BonesKeptApartCollideOnceAllowed(string change)
    {
        using var scene = new PhysicsScene();
        // Two overlapping boxes at rest, without gravity: nothing moves them but their contact.
        var parent = PhysicsScene.Box("parent", new Vector3(0, 3, 0), Vector3.One);
        PhysicsScene.Body(parent, gravity: false);
        var child = PhysicsScene.Box("child", new Vector3(0.5f, 0, 0), Vector3.One, parent: parent.Transform);
        var childBody = PhysicsScene.Body(child, gravity: false);
        var contacts = child.AddComponent<ContactRecorder>();
        CharacterJoint? joint = null;
        // The wording of the case picks the setup: one starting with "joint" gets a joint, while
        // in the other the shared hierarchy alone keeps the boxes apart.
        if (change.StartsWith("joint"))
        {
            joint = child.AddComponent<CharacterJoint>();
            joint.connectedBody = parent.GetComponent<Rigidbody>();
        }
        scene.Step(20);
        Assert.Empty(contacts.Journal);
        Assert.True(childBody.Velocity.Length() < 1e-4f, "kept apart while one hierarchy");

        // Each case lifts just its own barrier: the jointed boxes stay in one hierarchy, and the
        // unjointed child keeps its place in the world, so the overlap remains.
        if (joint is not null) joint.enableCollision = true;
        else child.Transform.SetParent(null, keepWorldPose: true);
        scene.Step(5);
        // The whole journal is compared, so a second contact entry within the five steps fails as
        // well.
        Assert.Equal(new[] { "contact parent" }, contacts.Journal);
    }

    [Fact]
    public void AJointWithoutItsBodiesIsReportedAndTheRestGoesOn()
    {
        using var scene = new PhysicsScene();
        var loose = new SceneObject("loose");
        // The object has no Rigidbody and the joint no connected body, so both ends are missing.
        loose.AddComponent<CharacterJoint>();
        Runtime.Current.Scene.AddRoot(loose);
        var crate = PhysicsScene.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        PhysicsScene.Body(crate);
        scene.Step(30);
        Assert.Single(scene.Warnings, w => w.Contains("'loose'") && w.Contains("joint"));
        // Any fall from 3 shows that the world kept stepping despite the unusable joint.
        Assert.True(crate.Transform.Position.Y < 3f);
    }
}
