using System.Numerics;
using Jitter2.Dynamics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Physics;
using Skyhook.Engine.Tests.Content;

namespace Skyhook.Engine.Tests.Physics;

/// <summary>
/// A rigid body's settings come from content by their names, are copied by instantiation, and a
/// change to a live body reaches Jitter at the next step (and only a change: setting a value back
/// within a frame leaves the body as it was).
/// </summary>
public sealed class RigidbodySettingsTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Every_setting_loads_from_its_content_key_and_is_copied_by_instantiation()
    {
        folder.Write("templates/crate.template.json", """
            { "objects": [ { "name": "Crate", "components": [
                { "type": "Rigidbody", "mass": 2.5, "drag": 0.3, "angularDrag": 0.7, "useGravity": false,
                  "isKinematic": true, "constraints": "FreezePositionY", "continuousCollision": false },
                { "type": "BoxCollider" } ] } ] }
            """);
        using var scene = new PhysicsScene();
        var copy = SceneObject.Instantiate(folder.Library.LoadTemplate("templates/crate"));
        scene.Step();

        var rb = copy.GetComponent<Rigidbody>()!;
        Assert.Equal((2.5f, 0.3f, 0.7f, false, true, RigidbodyConstraints.FreezePositionY, false),
            (rb.Mass, rb.Drag, rb.AngularDrag, rb.UseGravity, rb.IsKinematic, rb.Constraints, rb.ContinuousCollision));
        var jitter = rb.PhysicsBody!.Jitter;
        Assert.Equal(MotionType.Kinematic, jitter.MotionType);
        Assert.False(jitter.AffectedByGravity);
        Assert.Equal(MotionAxes.All & ~MotionAxes.LinearY, jitter.AllowedMotion);
    }

    public static TheoryData<string> Settings => new() { "mass", "drag", "angularDrag", "useGravity", "isKinematic", "constraints" };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_changed_setting_reaches_the_body_at_the_next_step_and_one_set_back_leaves_it(string setting)
    {
        using var scene = new PhysicsScene();
        var o = PhysicsScene.Box("crate", new Vector3(0, 10, 0), Vector3.One);
        var rb = PhysicsScene.Body(o);
        scene.Step();
        var jitter = rb.PhysicsBody!.Jitter;
        var before = Read(jitter);

        // Changed and set back in the same frame: nothing to hand over.
        Change(rb, setting, on: true);
        Change(rb, setting, on: false);
        scene.Step();
        Assert.Equal(before, Read(jitter));

        Change(rb, setting, on: true);
        Assert.Equal(before, Read(jitter)); // taken up by the step, not by the setter
        scene.Step();
        Assert.NotEqual(before, Read(jitter));
    }

    private static void Change(Rigidbody rb, string setting, bool on)
    {
        switch (setting)
        {
            case "mass": rb.Mass = on ? 4f : 1f; break;
            case "drag": rb.Drag = on ? 2f : 0f; break;
            case "angularDrag": rb.AngularDrag = on ? 3f : 0.05f; break;
            case "useGravity": rb.UseGravity = !on; break;
            case "isKinematic": rb.IsKinematic = on; break;
            case "constraints": rb.Constraints = on ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.None; break;
        }
    }

    private static (float Mass, float LinearDamping, float AngularDamping, bool Gravity, MotionType Motion, MotionAxes Axes) Read(RigidBody j) =>
        (j.Mass, j.Damping.linear, j.Damping.angular, j.AffectedByGravity, j.MotionType, j.AllowedMotion);
}
