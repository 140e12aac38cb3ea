/*
 * Builds a Jitter world holding a static island and a crowd of jointed ragdolls, then steps it on
 * demand as a baseline. The constructor does all the building, taking the ground from BenchIsland
 * and the bone table and start places from BenchRagdoll, the same sources the engine scene uses. A
 * change to shapes, masses or joints made on one side only would make the measured ratios compare
 * different work. The owner calls Step once per measured frame and disposes the world at the end.
 */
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
/// physics stage is compared with.
/// </summary>
internal sealed class RawJitterRagdolls : IDisposable
{
    private const float StepTime = 1f / 60f;
    /// <summary>Angular drag 0.05 per second as a per-step damping, as our rigid bodies hand it to Jitter.</summary>
    private static readonly float AngularDamping = 0.05f * StepTime / (1f + 0.05f * StepTime);

    public RawJitterRagdolls(int ragdolls)
    {
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
            CcdIterations = 1,
            ThreadModel = World.ThreadModelType.Persistent,
        };
        // Smooths contacts at the edges shared by neighbouring island triangles, where a sliding
        // body could otherwise catch.
        World.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();
        // A ragdoll's bones do not collide with each other.
        World.DynamicTree.Filter = static (a, b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb
            || (!ReferenceEquals(sa.RigidBody, sb.RigidBody) && (sa.RigidBody.Tag is not int ra || sb.RigidBody.Tag is not int rb || ra != rb));

        var (vertices, indices) = BenchIsland.Grid();
        var points = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) points[i] = new JVector(vertices[i].X, vertices[i].Y, vertices[i].Z);
        // The island gets no Tag, so the filter above lets every bone collide with it.
        var island = World.CreateRigidBody();
        island.MotionType = MotionType.Static;
        island.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(points, indices, ignoreDegenerated: true)), MassInertiaUpdateMode.Preserve);

        for (var r = 0; r < ragdolls; r++) AddRagdoll(r, BenchRagdoll.Start(r, ragdolls));
    }

    public World World { get; }

    /// <summary>
    /// Goes through the bones in table order, which puts parents first, so a parent's body exists
    /// and is in place before a child is jointed to it.
    /// </summary>
    private void AddRagdoll(int tag, Vector3 at)
    {
        var bones = BenchRagdoll.Bones;
        var positions = BenchRagdoll.Positions(at);
        var bodies = new RigidBody[bones.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            var body = World.CreateRigidBody();
            // All bones of one ragdoll share this number, and the filter drops pairs whose numbers
            // are equal.
            body.Tag = tag;
            body.Position = ToJitter(positions[i]);
            // Height counts the round ends while Jitter wants the straight part: the hips give
            // 0.35 - 2 * 0.15 = 0.05. The Max keeps a short, thick bone from going negative.
            body.AddShape(new CapsuleShape(bone.Radius, MathF.Max(0f, bone.Height - 2f * bone.Radius)), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(BenchRagdoll.BoneMass);
            body.Damping = (0f, AngularDamping);
            // Stored before the root is skipped, since the chest and thighs look the hips up here.
            bodies[i] = body;
            if (bone.Parent < 0) continue;
            var parent = bodies[bone.Parent];
            // The joint sits halfway between the two bone centres: the chest is 0.4 above the
            // hips, so its anchor is 0.2 below its own centre.
            var anchor = ToJitter(positions[i] - bone.Local / 2f);
            var socket = World.CreateConstraint<BallSocket>(body, parent);
            socket.Initialize(anchor);
            socket.Bias = 0.6f;
            socket.Softness = 0f;
            World.CreateConstraint<ConeLimit>(body, parent).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 40f));
            World.CreateConstraint<TwistAngle>(body, parent).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 70f));
        }
    }

    /// <summary>
    /// Set by an object initializer after the constructor has run, so it affects stepping and not
    /// building.
    /// </summary>
    public bool MultiThreaded { get; init; } = true;

    public void Step() => World.Step(StepTime, MultiThreaded);

    private static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public void Dispose() => World.Dispose();
}
