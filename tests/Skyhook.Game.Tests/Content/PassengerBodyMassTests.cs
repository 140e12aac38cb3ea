using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Skyhook.Engine.Physics;

namespace Skyhook.Game.Tests.Content;

/// <summary>
/// Every bone of templates/passenger weighs what its own colliders and mass give, however its
/// colliders and bodies came into the world: a collider enabled while its own body is off joins
/// the body above it, and that body must give it back, mass and inertia included.
/// </summary>
public sealed class PassengerBodyMassTests : IDisposable
{
    private readonly ContentWorld world = new();
    private readonly Jitter2.World reference = new();

    public void Dispose()
    {
        reference.Dispose();
        world.Dispose();
    }

    public static TheoryData<string> Orders => new() { "thrown", "bodies off and on again", "colliders before bodies" };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Each_bone_body_takes_its_mass_inertia_and_sweep_limit_from_its_own_colliders(string order)
    {
        var human = world.Place("templates/passenger", new Vector3(0, 30, 0)).GetComponent<Human>()!;
        world.Step();
        var bones = human.rigidbodies;
        switch (order)
        {
            case "thrown":
                human.Throw(false);
                break;
            case "bodies off and on again":
                human.Throw(false);
                world.Step();
                foreach (var b in Enumerable.Reverse(bones)) b.Enabled = false;
                world.Step();
                foreach (var b in bones) b.Enabled = true;
                break;
            case "colliders before bodies":
                foreach (var b in bones) b.Enabled = false;
                human.Throw(false);
                world.Step();
                foreach (var b in bones) b.Enabled = true;
                break;
        }
        world.Step();

        Assert.Equal(11, bones.Count);
        // The passenger's own body too: the bones' colliders pass through it when theirs are off.
        foreach (var bone in bones.Append(human.rigidbody))
        {
            var body = bone.PhysicsBody!;
            var all = new List<Collider>();
            bone.GetComponentsInChildren(all);
            var own = all.Where(c => c.Enabled && ReferenceEquals(c.AttachedRigidbody, bone)).ToList();
            Assert.Single(own); // each bone carries one collider of its own
            Assert.Equal(own.Select(c => c.InstanceId).ToHashSet(), body.Colliders.Select(c => c.Collider.InstanceId).ToHashSet());
            var (inverseInertia, smallest) = Expected(own[0], bone.Mass);
            Assert.Equal(bone.Mass, body.Jitter.Mass, 1e-4f);
            AssertClose(inverseInertia, body.Jitter.InverseInertia.ToMatrix(), $"{bone.Name} ({order})");
            Assert.Equal(smallest / PhysicsWorld.StepTime, body.Motion.SweepSpeed, 1e-2f);
        }
    }

    /// <summary>The bone's inverse inertia and smallest extent, from a body of its own built straight on Jitter.</summary>
    private (Jitter2.LinearMath.JMatrix InverseInertia, float Smallest) Expected(Collider collider, float mass)
    {
        var shapes = new List<RigidBodyShape>();
        Assert.True(ShapeBuilder.Build(collider, collider.Shape, collider.Transform.LossyScale, shapes));
        var body = reference.CreateRigidBody();
        body.AddShapes(shapes);
        body.SetMassInertia(mass);
        var smallest = float.PositiveInfinity;
        foreach (var s in shapes)
        {
            s.CalculateBoundingBox(Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, out var box);
            var size = box.Max - box.Min;
            smallest = MathF.Min(smallest, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
        }
        return (body.InverseInertia.ToMatrix(), smallest);
    }

    private static void AssertClose(Jitter2.LinearMath.JMatrix expected, Jitter2.LinearMath.JMatrix actual, string what)
    {
        float[] e = [expected.M11, expected.M12, expected.M13, expected.M21, expected.M22, expected.M23, expected.M31, expected.M32, expected.M33];
        float[] a = [actual.M11, actual.M12, actual.M13, actual.M21, actual.M22, actual.M23, actual.M31, actual.M32, actual.M33];
        for (var i = 0; i < e.Length; i++)
            Assert.True(MathF.Abs(e[i] - a[i]) <= 1e-3f * MathF.Max(1f, MathF.Abs(e[i])), $"{what}: inverse inertia {string.Join(", ", a)} where its own collider gives {string.Join(", ", e)}");
    }
}
