/*
 * Checks the passenger template by simulation: a test places it in a ContentWorld, steps frames
 * and reads the state of the resulting Human. The first test is the exception, as it inspects the
 * loaded template without placing or stepping it. The others follow a passenger from standing
 * animated, through Throw, which either lets the bones fall under physics or hands them back to
 * the animator under a canopy, to rest on an island or a score on a target. Waits are counted in
 * frames, 60 to the second, so the distances and heights expected here depend on the number of
 * steps before them.
 */
using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Art;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// templates/passenger from the real content folder: a skeleton the generated body mesh fits,
/// the Human's animated and limp modes, the states its clips drive, and landings on the real
/// island and target templates.
/// </summary>
public sealed class PassengerTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// world and Dispose ends it.
    /// </summary>
    private readonly ContentWorld world = new();

    public void Dispose() => world.Dispose();

    private Human Passenger(Vector3 at) => world.Place("templates/passenger", at).GetComponent<Human>()!;

    private static List<Rigidbody> Bones(Human human) => human.rigidbodies;

    /// <summary>
    /// The canopy object is looked up by name even while it is hidden, since the tests go on to
    /// read ActiveSelf as false from it.
    /// </summary>
    private static SceneObject Parachute(Human human) => human.Transform.Find("Parachute")!.SceneObject;

    [Fact]
    public void The_bones_stand_where_the_body_mesh_was_bound_to_them()
    {
        var template = world.Library.LoadTemplate("templates/passenger");
        var skin = template.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var mesh = skin.sharedMesh!;
        Assert.Equal(PassengerMesh.Id, mesh.Id);
        Assert.True(mesh.IsSkinned);
        Assert.InRange(mesh.TriangleCount, 1, 300);
        Assert.Equal(PassengerRig.Bones.Count, skin.bones.Length);
        Assert.Equal(PassengerRig.Bones.Count, mesh.BindPoses.Length);
        // Takes world space into the renderer's own space. A singular matrix stops the test here
        // instead of feeding a meaningless inverse into the bind pose check below.
        var toSkin = Matrix4x4.Invert(skin.Transform.LocalToWorld, out var inverse) ? inverse : throw new InvalidOperationException();
        for (var i = 0; i < PassengerRig.Bones.Count; i++)
        {
            // Walks down from the template root one name at a time along the bone's
            // slash-separated path, so the hierarchy must match the rig exactly. The skin's bone
            // array must also keep the rig's order, because the mesh refers to bones by index.
            var bone = template.Transform;
            foreach (var name in PassengerRig.PathOf(i).Split('/')) bone = bone.Find(name)!;
            Assert.Same(bone, skin.bones[i]);
            // Rest is compared with a plain offset between world positions, which takes no account
            // of rotation or scale on the template root.
            Assert.True(Vector3.Distance(PassengerRig.Bones[i].Rest, bone.Position - template.Transform.Position) < 1e-4f, $"{bone.Name} at {bone.Position}");
            // Bind pose times the bone's rest pose in the renderer's space is the identity.
            var rest = mesh.BindPoses[i] * bone.LocalToWorld * toSkin;
            // The probe point has three different, non-zero coordinates, so a wrong rotation or a
            // swapped axis moves it. The origin would reveal only a wrong translation.
            Assert.True(Vector3.Distance(Vector3.Transform(new Vector3(0.3f, -0.2f, 0.1f), rest), new Vector3(0.3f, -0.2f, 0.1f)) < 1e-4f, $"bind pose of {bone.Name}");
            // A negative parent index marks the root of the skeleton, which hangs on no joint.
            // Each other bone must be jointed to the body of its rig parent, or the limp body
            // would come apart or pull on the wrong limb.
            if (PassengerRig.Bones[i].Parent >= 0)
                Assert.Same(skin.bones[PassengerRig.Bones[i].Parent].GetComponent<Rigidbody>(), bone.GetComponent<CharacterJoint>()!.connectedBody);
            else
                Assert.Null(bone.GetComponent<CharacterJoint>());
        }
        // A first weight of 1 ties each vertex wholly to one bone, so the mesh parts move rigidly
        // with their bones.
        Assert.All(mesh.BoneWeights, w => Assert.Equal(1f, w.weight0));
        Assert.Same(skin.bones[PassengerRig.Hips].GetComponent<Rigidbody>(), template.GetComponent<Human>()!.hips);
    }

    [Fact]
    public void A_new_passenger_stands_animated_in_a_look_of_the_level_with_its_canopy_and_label_hidden()
    {
        var human = Passenger(new Vector3(0, 1, 0));
        world.Step(2);
        Assert.True(human.animator.Enabled);
        Assert.Equal("Stand", human.animator.CurrentState);
        Assert.True(human.collider.isTrigger);
        Assert.True(human.rigidbody.IsKinematic);
        Assert.Equal(PassengerRig.Bones.Count, Bones(human).Count);
        // In the animated mode the limb colliders are off and the bone bodies kinematic, leaving
        // the pose to the animator, while the single root collider acts as a trigger. Throw(false)
        // must flip all of these together.
        Assert.All(human.colliders, c => Assert.False(c.Enabled));
        Assert.All(Bones(human), b => Assert.True(b.IsKinematic && !b.UseGravity));
        Assert.Contains(human.skinnedMeshRenderer.sharedMaterials[0], world.LevelList.levels[0].humanMaterials);
        // The label is hidden by a zero scale, unlike the canopy, which is hidden by deactivating
        // its object.
        Assert.Equal(Vector3.Zero, human.pointText.Transform.LocalScale);
        Assert.False(Parachute(human).ActiveSelf);
        Assert.NotNull(human.pickUpParticle);
        Assert.False(human.pickUpParticle.looping);
        Assert.True(human.pickUpParticle.playOnAwake);
        Assert.NotEmpty(human.pickUpParticle.bursts);
        // Problems() gives an empty string when there is nothing to report. It is passed again as
        // the message so that a failure prints what was found.
        Assert.True(world.Problems() == "", world.Problems());
    }

    [Theory]
    [InlineData("Stand", false, 0.9f)]
    [InlineData("ParachuteHidden", false, 0.45f)]
    [InlineData("ParachuteOpen", true, 0.9f)]
    [InlineData("ParachuteClose", false, 0.9f)]
    public void Each_state_poses_the_body_and_shows_the_canopy_only_while_open(string state, bool canopy, float hipsHeight)
    {
        var human = Passenger(Vector3.Zero);
        world.Step();
        // The two earlier states differ in both things checked: ParachuteOpen shows the canopy
        // with the hips at 0.9, ParachuteHidden hides it with the hips at 0.45. A state that fails
        // to set one of them inherits a wrong value from one of the two; Stand after
        // ParachuteHidden, for example, must bring the hips back up from 0.45 to 0.9.
        foreach (var before in new[] { "ParachuteOpen", "ParachuteHidden" })
        {
            // Whatever came before, the state's own pose wins.
            human.animator.Play(before);
            world.Step(5);
            human.animator.Play(state);
            // A second and a half, so that the pose is read after any blend from the earlier
            // state.
            world.Step(90);
            Assert.Equal(canopy, Parachute(human).ActiveSelf);
            Assert.Equal(hipsHeight, human.hips.Transform.LocalPosition.Y, 0.035f);
            // Reads the world height of the left lower leg's bone. The passenger stands at the
            // origin, so this is also its height above the passenger's root.
            var feet = MathF.Min(human.Transform.Find("Hips")!.Find("UpperLeg_L")!.Find("LowerLeg_L")!.Position.Y, 0.5f);
            Assert.True(feet > -0.05f, $"{state} after {before}: knees below the feet");
        }
        Assert.True(world.Problems() == "", world.Problems());
    }

    [Fact]
    public void Thrown_limp_the_bones_fall_free_and_thrown_with_a_parachute_they_are_animated_again()
    {
        // Twenty metres up leaves the whole fall below clear of any ground.
        var human = Passenger(new Vector3(0, 20, 0));
        world.Step();
        var start = human.hips.Transform.Position.Y;
        human.Throw(false);
        // Read without a step in between: Throw must switch the whole mode before it returns, not
        // in a later frame.
        Assert.False(human.animator.Enabled);
        Assert.All(human.colliders, c => Assert.True(c.Enabled));
        Assert.All(Bones(human), b => Assert.True(!b.IsKinematic && b.UseGravity));
        Assert.False(human.collider.isTrigger);
        world.Step(20);
        // With ordinary gravity, 0.5 × 9.81 × (1/3)² is about 0.55 m, and the range leaves room
        // for stepwise integration and for the pull of the joints.
        Assert.InRange(start - human.hips.Transform.Position.Y, 0.4f, 0.7f); // a third of a second of free fall
        Assert.All(human.characterJoints, j => Assert.True(j.IsBuilt, $"{j.SceneObject.Name} joint not built"));

        // Throws the same, already limp passenger again, so the switch from physics back to
        // animation is covered too.
        human.Throw(true);
        world.Step(2);
        Assert.True(human.animator.Enabled);
        Assert.Equal("ParachuteOpen", human.animator.CurrentState);
        Assert.True(Parachute(human).ActiveSelf);
        Assert.All(human.colliders, c => Assert.False(c.Enabled));
        Assert.All(Bones(human), b => Assert.True(b.IsKinematic));
    }

    [Theory]
    [InlineData("templates/world/island-small", 1.3f)]
    [InlineData("templates/world/island-large", 1.6f)]
    public void A_limp_passenger_dropped_from_ten_metres_comes_to_rest_on_an_island(string island, float top)
    {
        var ground = world.Place(island, Vector3.Zero);
        // The Y scale is also used as the height of the surface, which relies on the template's
        // top lying at height 1 before scaling: a scale of 1.3 puts the ground at 1.3.
        ground.Transform.LocalScale = new Vector3(5, top, 5);
        var human = Passenger(new Vector3(0.8f, 10, -0.5f));
        world.Step();
        human.Throw(false);
        // Five seconds. The fall of under ten metres takes about 1.4 of them and the rest is for
        // the body to settle.
        world.Step(300);
        var hips = human.hips.Transform.Position;
        // Standing hips are at about 0.9 above the feet, so a limit of 0.6 above the ground also
        // demands that the body has collapsed.
        Assert.InRange(hips.Y, top, top + 0.6f);
        foreach (var bone in Bones(human))
            Assert.True(bone.Transform.Position.Y > top - 0.05f, $"{bone.Name} at {bone.Transform.Position} sank into the island top at {top}");
        Assert.True(Bones(human).All(b => b.Velocity.Length() < 0.3f), "the body is still moving");
    }

    [Fact]
    public void A_passenger_landing_on_a_target_scores_its_points_and_shows_them()
    {
        var target = world.Place("templates/world/target-50", new Vector3(0, 0.25f, 0));
        var human = Passenger(new Vector3(0, 6, 0));
        world.Step();
        human.Throw(true);
        // RunUntil gives false if the landing has not happened within 240 frames, four seconds.
        // Stopping in the frame of the score matters, because the label's starting height is read
        // right after it.
        Assert.True(world.Host.RunUntil(() => human.didHitScore, 240), $"the passenger fell to {human.Transform.Position} without scoring");
        Assert.Equal(50, ScoreManager.Instance.Score);
        Assert.Equal("+50", human.pointText.Text);
        Assert.Equal("ParachuteClose", human.animator.CurrentState);
        // Must be captured before any further step, as the label starts to rise from here. The 20
        // and 10 steps that follow add up to the half second checked at the end.
        var labelAtLanding = human.pointText.WorldPosition;
        world.Step(20);
        Assert.InRange(human.Transform.Position.Y, 0.3f, 0.6f); // standing on the platform
        Assert.NotNull(target);
        world.Step(10);
        // Half a second after landing the label has risen half its way, about a metre over the head.
        Assert.InRange(human.pointText.WorldPosition.Y - labelAtLanding.Y, 0.9f, 1.4f);
    }
}
