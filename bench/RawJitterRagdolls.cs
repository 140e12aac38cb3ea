using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Skyhook.Engine.Physics;

namespace Skyhook.Bench;

/// <summary>
/// The ragdolls and island of the physics benchmark built straight on a Jitter2 world, with the
/// solver settings our physics world uses and nothing of ours around it: the baseline our whole
/// physics stage is compared with. Built like for like, it simulates what our world simulates,
/// step for step: it keeps the one rule our rigid bodies add to Jitter's step (continuous
/// collision for a body while it moves its own smallest size in a step), makes the island's
/// shapes after the ragdolls' as our mesh collider does, and projects joints after the step as
/// our ragdoll's joints ask (<see cref="Project"/>, outside its timed step).
/// </summary>
internal sealed class RawJitterRagdolls : IDisposable
{
    private const float StepTime = 1f / 60f;
    /// <summary>Angular drag 0.05 per second as a per-step damping, as our rigid bodies hand it to Jitter.</summary>
    private static readonly float AngularDamping = 0.05f * StepTime / (1f + 0.05f * StepTime);

    private readonly List<RigidBody> bones = new();
    private readonly List<Projection> projections = new();
    private readonly List<(RigidBody Body, JVector Position)> projected = new();
    /// <summary>Per bone, the squared speed above which it is swept.</summary>
    private readonly List<float> sweepSpeedsSquared = new();

    public RawJitterRagdolls(int ragdolls, bool likeForLike)
    {
        LikeForLike = likeForLike;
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

        var island = World.CreateRigidBody();
        island.MotionType = MotionType.Static;
        // Jitter orders a contact's two bodies by their shapes' ids, which count up as shapes
        // are made; our mesh collider is built at the first step, after the ragdolls' capsules.
        // Made before them, the island would meet the first bone that lands the other way round,
        // and from there the two sides would simulate different piles.
        if (!likeForLike) AddIsland(island);
        for (var r = 0; r < ragdolls; r++) AddRagdoll(r, BenchRagdoll.Start(r, ragdolls));
        if (likeForLike) AddIsland(island);
        // Our write-back visits a ragdoll's bones parents first, and places the bones it projected
        // in that order: the order Jitter wakes them in.
        var byDepth = projections.OrderBy(p => (int)p.Body.Tag!).ThenBy(p => p.Depth).ToList();
        projections.Clear();
        projections.AddRange(byDepth);
    }

    private static void AddIsland(RigidBody island)
    {
        var (vertices, indices) = BenchIsland.Grid();
        var points = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++) points[i] = new JVector(vertices[i].X, vertices[i].Y, vertices[i].Z);
        island.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(points, indices, ignoreDegenerated: true)), MassInertiaUpdateMode.Preserve);
    }

    public World World { get; }

    /// <summary>
    /// Built to simulate what our world simulates (see the class summary). Otherwise it is the
    /// comparison as it was first made, kept so that figures from before stay comparable: the
    /// island made first, no sweeps, no projection.
    /// </summary>
    public bool LikeForLike { get; }

    /// <summary>
    /// Set by an object initializer after the constructor has run, so it affects stepping and not
    /// building.
    /// </summary>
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
            body.Position = positions[i].ToJitter();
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
            var anchor = (positions[i] - bone.Local / 2f).ToJitter();
            var socket = World.CreateConstraint<BallSocket>(body, parent);
            socket.Initialize(anchor);
            socket.Bias = 0.6f;
            socket.Softness = 0f;
            World.CreateConstraint<ConeLimit>(body, parent).Initialize(JVector.UnitY, AngularLimit.FromDegree(0f, 40f));
            World.CreateConstraint<TwistAngle>(body, parent).Initialize(JVector.UnitY, JVector.UnitY, AngularLimit.FromDegree(-20f, 70f));
            var pivot = positions[i] - bone.Local / 2f;
            projections.Add(new Projection(body, parent, pivot - positions[i], pivot - positions[bone.Parent], BenchRagdoll.Depth(i)));
        }
    }

    public void Step()
    {
        if (LikeForLike) SetSweeps();
        World.Step(StepTime, MultiThreaded);
    }

    /// <summary>A bone's joint to its parent: the pivot in each body's frame, from the bind pose (both unturned).</summary>
    private readonly record struct Projection(RigidBody Body, RigidBody Parent, Vector3 AnchorOwn, Vector3 AnchorParent, int Depth);

    /// <summary>
    /// What our joints do after each step when their projection is on (the benchmark's ragdolls
    /// have it on): a bone whose pivot drifted further than the projection distance from its
    /// parent's is placed back onto it, all from the poses the step left. Placing a body makes
    /// Jitter find its contacts afresh at the next step, so without this the two sides would
    /// simulate different piles. The work is our layer's own, so it is not in the raw side's
    /// timed step; only what it makes Jitter's step do is.
    /// </summary>
    public void Project()
    {
        if (!LikeForLike) return;
        projected.Clear();
        foreach (var j in projections)
        {
            var p = j.Body.Position.ToNumerics();
            var a = p + Vector3.Transform(j.AnchorOwn, j.Body.Orientation.ToNumerics());
            var target = j.Parent.Position.ToNumerics() + Vector3.Transform(j.AnchorParent, j.Parent.Orientation.ToNumerics());
            var gap = target - a;
            if (gap.LengthSquared() <= ProjectionDistance * ProjectionDistance) continue;
            projected.Add((j.Body, (p + gap).ToJitter()));
        }
        foreach (var (body, position) in projected) body.Position = position;
    }

    private const float ProjectionDistance = 0.1f;

    private void SetSweeps()
    {
        var swept = 0;
        for (var i = 0; i < bones.Count; i++)
        {
            var body = bones[i];
            var v = body.Velocity;
            var on = v.ToNumerics().LengthSquared() > sweepSpeedsSquared[i];
            if (on) swept++;
            if (body.EnableCcd != on) body.EnableCcd = on;
        }
        Swept = swept;
    }

    public void Dispose() => World.Dispose();
}
