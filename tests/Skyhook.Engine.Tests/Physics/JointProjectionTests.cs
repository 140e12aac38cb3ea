using System.Numerics;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Physics;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A projected joint puts a body that drifted further than its projection distance from the pivot
/// straight back onto it after the step, and leaves one within the distance to the solver; the
/// settings of the step are the ones in force when it runs, however recently they changed.
/// </summary>
public sealed class JointProjectionTests
{
    private static readonly Vector3 Pivot = new(0, 4.5f, 0);

    /// <summary>A bob hanging from a kinematic anchor by one joint, without gravity or turning, pulled 3 m aside; the pivot's gap after one step.</summary>
    private static float GapAfterPull(Action<CharacterJoint> before, Action<CharacterJoint> atPull)
    {
        using var scene = new PhysicsScene();
        var anchor = PhysicsScene.Body(PhysicsScene.Box("anchor", new Vector3(0, 5, 0), Vector3.One * 0.5f), kinematic: true, gravity: false);
        var bobObject = PhysicsScene.Box("bob", new Vector3(0, 4, 0), Vector3.One * 0.5f);
        var bob = PhysicsScene.Body(bobObject, gravity: false);
        bob.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        var joint = bobObject.AddComponent<CharacterJoint>();
        joint.connectedBody = anchor;
        joint.anchor = new Vector3(0, 0.5f, 0);
        before(joint);
        scene.Step(2);
        Assert.True(joint.IsBuilt);

        bob.Position = new Vector3(3, 4, 0);
        atPull(joint);
        scene.Step();
        return Vector3.Distance(bobObject.Transform.TransformPoint(joint.anchor), Pivot);
    }

    private static void Set(CharacterJoint j, bool projection, float distance)
    {
        j.enableProjection = projection;
        j.projectionDistance = distance;
    }

    public static TheoryData<string, bool, float, bool, float> Cases => new()
    {
        // name, projection and distance from the start, then at the pull
        { "off", false, 0.1f, false, 0.1f },
        { "on", true, 0.1f, true, 0.1f },
        { "turned on at the pull", false, 0.1f, true, 0.1f },
        { "turned off at the pull", true, 0.1f, false, 0.1f },
        { "narrowed at the pull", true, 50f, true, 0.1f },
        { "widened at the pull", true, 0.1f, true, 50f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_body_past_its_projection_distance_is_put_back_on_the_pivot(string name, bool projection, float distance, bool projectionAtPull, float distanceAtPull)
    {
        var gap = GapAfterPull(j => Set(j, projection, distance), j => Set(j, projectionAtPull, distanceAtPull));
        if (projectionAtPull && distanceAtPull < 1f) Assert.True(gap < 1e-3f, $"{name}: the pivot is {gap} m away");
        else Assert.True(gap > 0.5f, $"{name}: the pivot is only {gap} m away: the solver alone closes a 3 m pull by less than that in a step");
    }

    [Fact]
    public void The_projection_distance_is_the_threshold()
    {
        // What the solver leaves of the pull in one step with projection's settings but none of its moves.
        var left = GapAfterPull(j => Set(j, true, 50f), _ => { });
        Assert.InRange(left, 0.2f, 2.9f);
        Assert.True(GapAfterPull(j => Set(j, true, left * 0.9f), _ => { }) < 1e-3f);
        Assert.Equal(left, GapAfterPull(j => Set(j, true, left * 1.1f), _ => { }));
    }
}
