using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Skyhook.Bench;

/// <summary>
/// The ragdolls and island of the physics benchmark built straight on a Jitter2 world, with the
/// solver settings our physics world uses and nothing of ours around it: the baseline our whole
/// physics stage is compared with. With <see cref="Sweeps"/> on it also keeps the one rule our
/// rigid bodies add to Jitter's step, continuous collision for a body while it moves its own
/// smallest size in a step, so that both sides do the same physics.
/// </summary>
internal sealed class RawJitterRagdolls : IDisposable
{
    private const float StepTime = 1f / 60f;
    /// <summary>Angular drag 0.05 per second as a per-step damping, as our rigid bodies hand it to Jitter.</summary>
    private static readonly float AngularDamping = 0.05f * StepTime / (1f + 0.05f * StepTime);

    private readonly List<RigidBody> bones = new();
    /// <summary>Per bone, the squared speed above which it is swept.</summary>
    private readonly List<float> sweepSpeedsSquared = new();

    public RawJitterRagdolls(int ragdolls)
    {
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            CcdIterations = 1,
            ThreadModel = World.ThreadModelType.Persistent,
        };
        World.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        // A ragdoll's bones do not collide with each other.
        World.DynamicTree.Filter = static (a, b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb
            || (!ReferenceEquals(sa.RigidBody, sb.RigidBody) && (sa.RigidBody.Tag is not int ra || sb.RigidBody.Tag is not int rb || ra != rb));

        var (vertices, indices) = BenchIsland.Grid();
        var points = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) points[i] = new JVector(vertices[i].X, vertices[i].Y, vertices[i].Z);
        var island = World.CreateRigidBody();
        island.MotionType = MotionType.Static;
        island.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(points, indices, ignoreDegenerated: true)), MassInertiaUpdateMode.Preserve);

        for (var r = 0; r < ragdolls; r++) AddRagdoll(r, BenchRagdoll.Start(r, ragdolls));
    }

    public World World { get; }

    /// <summary>Sweeps a bone through the step while it is fast for its size, as our rigid bodies do by default.</summary>
    public bool Sweeps { get; init; }

    public bool MultiThreaded { get; init; } = true;

    /// <summary>Bones swept in the last step.</summary>
    public int Swept { get; private set; }

    private void AddRagdoll(int tag, Vector3 at)
    {
        var ragdoll = BenchRagdoll.Bones;
        var positions = BenchRagdoll.Positions(at);
        var bodies = new RigidBody[ragdoll.Length];
        for (var i = 0; i < ragdoll.Length; i++)
        {
            var bone = ragdoll[i];
            var body = World.CreateRigidBody();
            body.Tag = tag;
            body.Position = ToJitter(positions[i]);
            var shape = new CapsuleShape(bone.Radius, MathF.Max(0f, bone.Height - 2f * bone.Radius));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(BenchRagdoll.BoneMass);
            body.Damping = (0f, AngularDamping);
            bodies[i] = body;
            bones.Add(body);
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            var size = new Vector3(box.Max.X, box.Max.Y, box.Max.Z) - new Vector3(box.Min.X, box.Min.Y, box.Min.Z);
            var sweepSpeed = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) / StepTime;
            sweepSpeedsSquared.Add(sweepSpeed * sweepSpeed);
            if (bone.Parent < 0) continue;
            var parent = bodies[bone.Parent];
            var anchor = ToJitter(positions[i] - bone.Local / 2f);
            var socket = World.CreateConstraint<BallSocket>(body, parent);
            socket.Initialize(anchor);
            socket.Bias = 0.6f;
            socket.Softness = 0f;
            World.CreateConstraint<ConeLimit>(body, parent).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 40f));
            World.CreateConstraint<TwistAngle>(body, parent).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 70f));
        }
    }

    public void Step()
    {
        if (Sweeps) SetSweeps();
        World.Step(StepTime, MultiThreaded);
    }

    private void SetSweeps()
    {
        var swept = 0;
        for (var i = 0; i < bones.Count; i++)
        {
            var body = bones[i];
            var v = body.Velocity;
            var on = new Vector3(v.X, v.Y, v.Z).LengthSquared() > sweepSpeedsSquared[i];
            if (on) swept++;
            if (body.EnableCcd != on) body.EnableCcd = on;
        }
        Swept = swept;
    }

    private static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public void Dispose() => World.Dispose();
}
